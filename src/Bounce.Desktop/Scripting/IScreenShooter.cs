namespace Bounce.Desktop.Scripting;

/// <summary>Saves pictures of the device screen for the steps of a run.</summary>
internal interface IScreenShooter
{
    /// <summary>Saves the frame being run now as a PNG once it is drawn, then calls <paramref name="done"/>
    /// with null when the file was written, or with the reason it was not.</summary>
    void Shoot(string path, Action<string?> done);
}
