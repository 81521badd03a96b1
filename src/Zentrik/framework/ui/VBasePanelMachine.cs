using Zentrik.State;

namespace Zentrik.UI;

/// <summary>The four-state machine of a panel: closed, closing, opened, opening.</summary>
public class VBasePanelMachine : VStateMachine
{
    private readonly VBasePanel _basePanel;

    public VBasePanelMachine(VBasePanel basePanel) { _basePanel = basePanel; }

    public VBasePanel basePanel => _basePanel;

    public override void Initialize()
    {
        base.Initialize();
        RegistState(new VBasePanelClosedState(this));
        RegistState(new VBasePanelClosingState(this));
        RegistState(new VBasePanelOpenedState(this));
        RegistState(new VBasePanelOpeningState(this));
    }

    /// <summary>A machine without a state settles into the closed one.</summary>
    public override void WhileThunkStateIsNull() => Enter<VBasePanelClosedState>(null);
}
