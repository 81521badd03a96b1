using Bounce.Engine.Core;
using Zentrik.Core;
using Zentrik.State;

namespace Zentrik.UI;

/// <summary>A fixed-depth panel whose bar follows the progress of the game flow machine's current state.</summary>
/// <remarks>The bar moves by at most 0.01 per frame and never goes back; each opening starts it at 0.</remarks>
public class VBaseLoadingPanel : VPanel
{
    public const int LoadingPanelDepth = 1000;
    public const float StepPerFrame = 0.01f;

    protected VBaseLoadingPanelView? _myView;
    protected float _targetRate;
    protected float _currentRate;
    protected VGameState? _currentGameState;

    public VBaseLoadingPanel(string prefabName) : base(prefabName, LoadingPanelDepth) { }

    /// <summary>The progress shown.</summary>
    public float showRate => _currentRate;

    /// <summary>The progress the bar moves towards.</summary>
    public float targetRate => _targetRate;

    /// <summary>The shown progress rounded to whole percent, as the bar displays it.</summary>
    public int shownPercent => RoundToPercent(_currentRate);

    public override void DoStart()
    {
        base.DoStart();
        _myView = GetView<VBaseLoadingPanelView>();
    }

    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _targetRate = 0f;
        _currentRate = 0f;
        if (EngineObject.IsAlive(_myView))
        {
            if (_myView.progress_bar is not null) _myView.progress_bar.Value = 0f;
            if (_myView.progress_text is not null) _myView.progress_text.Value = "00%";
        }
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (V.GameMachine()?.trunkState is VGameState state)
        {
            _currentGameState = state;
            _targetRate = state.progress;
        }
        else _currentGameState = null;

        if (_currentRate >= 1f) return;
        _currentRate = Advance(_currentRate, _targetRate);
        int percent = RoundToPercent(_currentRate);
        if (!EngineObject.IsAlive(_myView)) return;
        if (_myView.progress_bar is not null) _myView.progress_bar.Value = percent / 100f;
        if (_myView.progress_text is not null) _myView.progress_text.Value = PercentText(percent);
    }

    /// <summary>One frame of smoothing: at most one step towards the target, never back; above 0.999 counts as full.</summary>
    public static float Advance(float current, float target)
    {
        // Float steps of 0.01 drift a hair below the target; within a hundred-thousandth counts as reached.
        float next = current + StepPerFrame;
        if (next >= target || target - next < 1e-5f) next = target;
        if (next < current) next = current;
        if (next > 0.999f) next = 1f;
        return next;
    }

    /// <summary>The rate in whole percent, halves to the even neighbour.</summary>
    public static int RoundToPercent(float rate) => (int)MathF.Round(rate * 100f, MidpointRounding.ToEven);

    private static readonly string[] PercentTexts = BuildPercentTexts();

    private static string[] BuildPercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i + "%";
        return texts;
    }

    // Cached texts: the bar updates every frame and must not build a string each time.
    protected static string PercentText(int percent) =>
        percent >= 0 && percent <= 100 ? PercentTexts[percent] : percent + "%";
}
