
namespace Zentrik.State;

/// <summary>Entry arguments of a game state: a completion callback and its slice of the overall progress.</summary>
public class VGameStateArgs : VStateArgs
{
    public float progressStart;
    public float progressEnd;
    public float progressTotal;

    public VGameStateArgs(Action<bool>? complete_, float progressStart_, float progressEnd_) : base(complete_)
    {
        progressStart = Math.Clamp(progressStart_, 0f, 1f);
        progressEnd = Math.Clamp(progressEnd_, progressStart, 1f);
        progressTotal = progressEnd - progressStart;
    }
}
