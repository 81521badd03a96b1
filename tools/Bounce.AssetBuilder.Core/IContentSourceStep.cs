namespace Bounce.AssetBuilder;

/// <summary>
/// A step that runs before the scan and turns authoring input into content files (the game's sheet import turns
/// spreadsheets into sheet assets). The files it consumes are authoring input only and are not bundled themselves.
/// </summary>
public interface IContentSourceStep
{
    /// <summary>True for a file (authoring path, '/' separated) that this step turns into content.</summary>
    bool Consumes(string authoringPath);

    /// <summary>Writes the content made from the authoring input under <paramref name="contentRoot"/>; the faults found, or none.</summary>
    IReadOnlyList<BuildError> Run(string contentRoot);
}
