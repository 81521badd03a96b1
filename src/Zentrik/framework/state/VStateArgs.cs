
namespace Zentrik.State;

/// <summary>What a caller hands to a state on entry: a completion callback (true for success) and arguments.</summary>
public class VStateArgs
{
    public Action<bool>? onComplete;
    public object[] args;

    public VStateArgs(Action<bool>? callback_ = null, params object[]? args_)
    {
        onComplete = callback_;
        args = args_ ?? Array.Empty<object>();
    }
}
