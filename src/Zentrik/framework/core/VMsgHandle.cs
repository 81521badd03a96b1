namespace Zentrik.Core;

/// <summary>Base of message handlers; registered with a <see cref="VMsgHandleModule"/>.</summary>
public class VMsgHandle : VLogic
{
}
