/*
 * Checks the two loading panels as they come out of the packaged content, not as a test would
 * build them. The first test loads both templates and looks at the references their views hold.
 * The second plays the whole launch one frame at a time, samples the percentage of the first
 * loading panel until the home panel opens, and then judges the recorded series. The constructor
 * calls GameContentTypes.Register before either test loads a template, and Host points the engine
 * at the folders of _package.
 */
using System.Numerics;
using Bounce.Engine.Assets;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Storage;
using Bounce.Game.Tests.Loading;
using Zentrik;

namespace Bounce.Game.Tests.UI;

public sealed class ShippedLoadingPanelTests : IDisposable
{
    /// <summary>
    /// The test framework creates the class anew for each test, so each test has its own package
    /// folders, and Dispose removes them after the test's host is gone.
    /// </summary>
    private readonly RealPackage _package = new("UPDATE_MODE=Off\nSHOW_LOG=true\n");

    public ShippedLoadingPanelTests() => GameContentTypes.Register();

    public void Dispose()
    {
        _package.Dispose();
    }

    /// <summary>
    /// Preferences live in memory and the data and state folders lie under the package's root, so a
    /// launch finds nothing left by an earlier test.
    /// </summary>
    private HeadlessHost Host() => new(new PlatformInfo
    {
        PackagePath = _package.Package,
        CachePath = _package.Cache,
        DataPath = Path.Combine(_package.Root, "data"),
        StatePath = Path.Combine(_package.Root, "state"),
    }, new MemoryPreferencesStore());

    [Fact]
    public void The_shipped_templates_wire_their_views()
    {
        using var host = Host();
        host.Log.ToConsole = false;
        var root = new SceneObject("Entry");
        FirstLoadingPanelScene.Embed(root, host.Engine);
        var panel = root.Transform.Find(VUIDefine.FIRST_LOADING_PANEL + "_canvas/" + VUIDefine.FIRST_LOADING_PANEL)!.SceneObject;
        var view = panel.GetComponent<MFirstLoadingView>()!;
        Assert.NotNull(view.progress_bar?.FillRect);
        Assert.NotNull(view.progress_text);
        Assert.NotNull(view.image);
        Assert.NotNull(view.okRect);
        // A plain value is compared too, as set references alone would not show that the
        // template's layout numbers were read.
        Assert.Equal(new Vector2(-220, 270), view.imgRect!.AnchoredPosition);

        string other = Path.Combine(_package.Package, "android", VUIModule.PathOf(VUIDefine.OTHER_LOADING_PANEL, EUIAsset.Panel));
        var bundle = AssetBundle.Open(host.Engine, File.ReadAllBytes(other), other);
        // Relies on the panel template being the first asset of its bundle. The view is then
        // looked up by its base type, so a derived view is found as well.
        var template = bundle.LoadAsset<SceneObject>(bundle.Assets[0].Name)!;
        var otherView = template.GetComponent<VBaseLoadingPanelView>()!;
        Assert.NotNull(otherView.progress_bar?.FillRect);
        Assert.NotNull(otherView.progress_text);
        Assert.Equal(0, host.Log.Errors);
    }

    [Fact]
    public void At_launch_the_first_loading_bar_follows_the_flow_from_0_to_100_percent_and_never_goes_back()
    {
        using var host = Host();
        host.Log.ToConsole = false;
        host.Log.StartCapture();
        // The entry scene has to be registered before LoadScene can find it by name.
        MEntry.RegisterEntryScene(host.Engine, new EntrySettings { PlayLaunchVideo = false });
        Assert.True(host.Engine.Scenes.LoadScene(MEntry.EntrySceneName));
        var seen = new List<int>();
        MFirstLoadingPanel? panel = null;
        int? percentWhenHomeOpened = null;
        // Headless hosts run in lockstep: each load ends on the frame after it started, so frames bound the run.
        for (int frame = 0; frame < 3000 && percentWhenHomeOpened is null; frame++)
        {
            host.RunFrames(1);
            panel ??= V.Panel<MFirstLoadingPanel>();
            if (panel is null) continue;
            // Read before this frame's percentage is recorded, so it holds what was on screen
            // before the home panel opened. If the bar jumped from 98 to 100 in that same frame,
            // the value would be 98 and the test would fail. The -1 marks a bar that was never
            // seen.
            if (V.Panel<MHomePanel>() is { isOpened: true }) percentWhenHomeOpened = seen.Count > 0 ? seen[^1] : -1;
            // The bar is on screen while the panel is open and while it closes after the launch.
            if (!(panel.isOpened || panel.isClosing)) continue;
            // Only changes are kept: frames showing 0, 0, 3, 3, 7 are recorded as 0, 3, 7.
            if (seen.Count == 0 || seen[^1] != panel.shownPercent) seen.Add(panel.shownPercent);
            // The progress shows once: the percentage under the bar, and no other text on the panel counts along.
            if (panel.shownPercent is > 0 and < 100 && panel.gameobject is { } shown)
            {
                string n = panel.shownPercent.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Inactive texts are left out, and a text counts when it contains the digits
                // anywhere, so at 42% just one visible text may contain "42".
                var counting = shown.GetComponentsInChildren<Bounce.Engine.UI.Text>(false).Where(t => t.Value.Contains(n, StringComparison.Ordinal)).ToList();
                Assert.True(counting.Count == 1, $"at {n}% the panel shows the progress in {string.Join(", ", counting.Select(t => t.Name + " '" + t.Value + "'"))}");
            }
        }
        Assert.NotNull(panel);
        Assert.Equal(0, seen[0]);
        Assert.Equal(100, seen[^1]);
        // However fast the launch, the home screen replaces the bar only once it is full.
        Assert.Equal(100, percentWhenHomeOpened);
        // A bar that jumped straight from 0 to 100 would leave two entries and fail here.
        Assert.True(seen.Count > 10, string.Join(",", seen));
        // Repeated values were not recorded, so a strict rise at each step is the same as never
        // going back.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1]);
        Assert.Equal("100%", panel!.MV!.progress_text!.Value);
        // Only errors that name this panel count, so an unrelated error during the launch does not
        // fail the test.
        Assert.DoesNotContain(host.Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("first_loading_panel", StringComparison.Ordinal));
    }
}
