/*
 * Runs the gallery scene as a broad check of rendering, input and memory use. One test counts what
 * the last frame drew and clicks the button; the other measures allocations while the scene is
 * idle, while the button is held and while the slider is dragged. Input goes in as screen
 * coordinates, so both tests depend on where the gallery places its elements.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.Hosting;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which keeps other
/// members from disturbing the allocation figures.
/// </summary>
[Collection(AllocationCollection.Name)]
public class GalleryTests
{
    [Fact]
    public void The_gallery_draws_every_kind_of_element_at_once_and_its_button_clicks()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        Gallery.Register(host.Engine);
        Assert.True(host.Engine.Scenes.LoadScene(Gallery.SceneName));
        host.RunFrames(30);

        var frame = RenderSystem.Of(host.Engine).LastFrame;
        Assert.Equal(2, frame.Cameras.Count);
        Assert.True(frame.Sprites >= 8, $"sprites {frame.Sprites}");
        Assert.Equal(1, frame.Lines);
        Assert.Equal(1, frame.Trails);
        Assert.Equal(4, frame.Texts);
        Assert.True(frame.CountOf(RenderItemKind.Image) >= 6);
        Assert.Equal(1, frame.CountOf(RenderItemKind.Particle));
        // Capture began before the scene was registered, so a warning raised while it was set up
        // fails the test too.
        Assert.DoesNotContain(host.Log.Captured, e => e.Level != LogLevel.Info);

        var caption = host.Engine.Scenes.FindByName("label")!.GetComponent<Text>()!;
        host.Input.Click(210, 390);
        host.RunFrames(2);
        // The count of 1 also shows that one click was not handled twice.
        Assert.Equal("按钮 Button ×1", caption.Value);
    }

    [Fact]
    public void The_gallery_allocates_nothing_per_frame_once_running_idle_held_or_dragging()
    {
        using var host = new HeadlessHost();
        Gallery.Register(host.Engine);
        host.Engine.Scenes.LoadScene(Gallery.SceneName);
        // Lets buffers and caches grow to their working size first; only the steady state has to
        // be free of allocations.
        host.RunFrames(120);
        Assert.Equal(0, AllocatedOver(host, 60));

        host.Input.Press(210, 390);
        host.RunFrames(30);
        Assert.Equal(0, AllocatedOver(host, 60));
        host.Input.Release();

        // Drag along the slider (its bar spans x 385..635 at y 390).
        host.Input.Press(400, 390);
        // i stays below 200, so x runs from 400 to 579 without wrapping and remains on the bar.
        for (int i = 0; i < 180; i++) host.Input.MoveTo(400 + i % 200, 390);
        host.RunFrames(60);
        Assert.Equal(0, AllocatedOver(host, 60));
    }

    private static long AllocatedOver(HeadlessHost host, int frames) => AllocationMeter.Measure(() => host.RunFrames(frames));
}
