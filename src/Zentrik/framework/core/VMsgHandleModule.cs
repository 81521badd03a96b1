namespace Zentrik.Core;

/// <summary>A module of message handlers: every registered handler is also driven.</summary>
public class VMsgHandleModule : VModule
{
    public override bool AddLogic(VLogic logic, bool replaceParent)
    {
        bool added = base.AddLogic(logic, replaceParent);
        if (added) AddToDirveList(logic);
        return added;
    }

    public VMsgHandle? GetMsgHandle(Type type) => GetLogic(type) as VMsgHandle;

    public T? GetMsgHandle<T>() where T : class => GetLogic<T>();
}
