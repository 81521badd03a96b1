namespace Zentrik.Core;

/// <summary>A deferred callback: receives the arguments it was scheduled with.</summary>
public delegate void RegisterEvent(object[] args);

/// <summary>Declared beside <see cref="RegisterEvent"/> with the same shape; kept for callers that name it.</summary>
public delegate void RegisterCallBack(object[] args);

/// <summary>A callback that fell due and waits to be invoked in the module's update.</summary>
public class VCallBackEvent
{
    public RegisterEvent? eventFunc;
    public object[] eventArgs = Array.Empty<object>();
    public bool isComplete;
}
