/*
 * Builds a scene with sprites, a line, a moving trail and a text, lets it settle for thirty
 * frames, then measures that thirty more draws allocate nothing on the managed heap. The closing
 * counts prove that the measured frames really drew the scene.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using Bounce.TestSupport;
using static Bounce.Engine.Tests.Rendering.RenderFixtures;

namespace Bounce.Engine.Tests.Rendering;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps the other
/// allocation tests out of this measurement.
/// </summary>
[Collection(AllocationCollection.Name)]
public class SteadyFrameTests
{
    [Fact]
    public void A_steady_frame_of_sprites_lines_trails_and_texts_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var atlas = FourSpriteAtlas();
        AddCamera("game", 0, ~(1 << 5));
        // The masks split the layers: this camera sees only layer 5, where the label lives, and
        // the first sees all others, so nothing is drawn by both.
        AddCamera("ui", 1, 1 << 5);
        for (int i = 0; i < 50; i++)
        {
            var s = AddSprite("s" + i, atlas.GetSprite("s" + (i % 4))!, new Vector3(i % 7 - 3, i % 9 - 4, i % 3), "Default", i % 5);
            // Cycles through the enum values 0 to 2, so each draw mode is part of the measurement.
            s.DrawMode = (SpriteDrawMode)(i % 3);
        }
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1, 2, 0), new Vector3(3, 0, 0) });
        var trail = new SceneObject("trail").AddComponent<TrailRenderer>();
        trail.Lifetime = 10;
        var font = new Font(File.ReadAllBytes(RepositoryFolder.Path("content", "Fonts", "WenQuanYiMicroHei.ttf")), "steady");
        var label = new SceneObject("label") { Layer = 5 }.AddComponent<TextRenderer>();
        label.Font = font;
        label.Text = "得分 1234\nScore";

        void Move() => trail.Transform.LocalPosition += new Vector3(0.1f, 0.05f, 0);
        // Warm-up: one-time work such as building the font's atlas must happen here, or the
        // measurement would count it.
        for (int i = 0; i < 30; i++) { Move(); host.RunFrames(1); }
        var render = RenderSystem.Of(host.Engine);
        // Calls DrawFrame directly instead of running host frames, so only moving the trail and
        // drawing are measured.
        long allocated = AllocationMeter.Measure(() => { for (int i = 0; i < 30; i++) { Move(); render.DrawFrame(); } });
        Assert.Equal(0, allocated);
        Assert.Equal(50, render.LastFrame.Sprites);
        Assert.Equal(1, render.LastFrame.Texts);
        Assert.Equal(1, render.LastFrame.Trails);
        Assert.Equal(1, render.LastFrame.Lines);
    }
}
