/*
 * Measures how fast the engine animates and renders a fixed, seeded scene. Run opens a window
 * unless headless, builds the scene, and for each frame calls Animate and then the engine's
 * RunFrame, drawing into an off-screen target that is afterwards copied to the window. Clocks and
 * the allocation count restart once the warm-up frames are over. A full run with a window also
 * times two raw ways of drawing the same quads. The exit code is 0 when the last frame held the
 * expected numbers of sprites, trails and texts, 1 when it did not, and 2 when no window opened.
 */
using System.Diagnostics;
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Bounce.Engine.Raylib;
using Bounce.Engine.Rendering;
using Raylib_cs;
using EngineColor = Bounce.Engine.Maths.Color;
using EngineFont = Bounce.Engine.Rendering.Font;
using EngineTexture = Bounce.Engine.Rendering.Texture;
using Transform = Bounce.Engine.Core.Transform;

namespace Bounce.Bench;

/// <summary>Draws 1,000 sprites, 300 trails and 100 texts per frame through the engine's raylib backend and reports the frame rate.</summary>
/// <remarks>
/// Usage: render [--quick] [--frames N] [--headless]. The last line is
/// "render fps=… draw_calls=… sprites=1000". --headless measures the engine side alone (null backend, no window).
/// </remarks>
internal static class RenderBench
{
    private const int ScreenW = 720, ScreenH = 1280;
    /// <summary>
    /// These counts size the scene and are also what the last frame is checked against at the end
    /// of Run.
    /// </summary>
    private const int Sprites = 1000, Trails = 300, Texts = 100;

    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        bool headless = args.Contains("--headless");
        int frames = quick ? 60 : 600;
        int at = Array.IndexOf(args, "--frames");
        // A missing, unreadable or non-positive number is ignored and leaves the default of 600
        // frames, or 60 with --quick.
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int f) && f > 0) frames = f;
        int warmup = quick ? 30 : 60;

        if (!headless)
        {
            // The window comes first because raylib needs its graphics context before any texture
            // or render target can be loaded.
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.InitWindow(ScreenW, ScreenH, "Bounce render bench");
            if (!Raylib_cs.Raylib.IsWindowReady()) { Console.Error.WriteLine("render: no window could be opened (is there a display?)"); return 2; }
            // Zero means no frame cap; with one, the frame rate would measure raylib's waiting.
            Raylib_cs.Raylib.SetTargetFPS(0);
        }

        var platform = new PlatformInfo { ScreenWidth = ScreenW, ScreenHeight = ScreenH, IsHeadless = headless };
        var engine = new GameEngine(platform, log: new Log { ToConsole = true });
        engine.Random = new EngineRandom(12345);
        // Without this call the engine stays on its null backend, which is what a headless run
        // measures.
        if (!headless) RaylibRendering.Install(engine);
        var scene = BuildScene(engine);

        // Stays at its default in a headless run, where each use below is skipped.
        RenderTexture2D target = default;
        if (!headless) target = Raylib_cs.Raylib.LoadRenderTexture(ScreenW, ScreenH);

        var render = RenderSystem.Of(engine);
        var total = Stopwatch.StartNew();
        var engineTime = new Stopwatch();
        long allocBefore = 0;
        const double dt = 1.0 / 60.0;
        for (int i = 0; i < warmup + frames; i++)
        {
            // The first 60 frames (30 with --quick) run like the others but are not counted, so
            // that start-up work such as compiling methods stays out of the averages.
            if (i == warmup)
            {
                total.Restart();
                engineTime.Reset();
                // Counts the calling thread only; bytes allocated on other threads do not show in
                // the result.
                allocBefore = GC.GetAllocatedBytesForCurrentThread();
            }
            if (!headless) Raylib_cs.Raylib.BeginTextureMode(target);
            // This clock covers the animation and the engine's frame, but not the copy to the
            // window or the buffer swap in EndDrawing. The total clock covers both, so engine time
            // per frame and the frame rate answer different questions.
            engineTime.Start();
            scene.Animate((float)(i * dt));
            engine.RunFrame(dt);
            engineTime.Stop();
            if (!headless)
            {
                Raylib_cs.Raylib.EndTextureMode();
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                // A render texture is stored bottom row first, so the negative source height turns
                // it upright when it is copied to the window.
                var src = new Rectangle(0, 0, ScreenW, -ScreenH);
                Raylib_cs.Raylib.DrawTexturePro(target.Texture, src, new Rectangle(0, 0, ScreenW, ScreenH), Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
                Raylib_cs.Raylib.EndDrawing();
            }
        }
        total.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        // Taken before the engine shuts down; the counts printed and checked below describe this
        // one last frame, not an average.
        var list = render.LastFrame;
        double fps = frames / total.Elapsed.TotalSeconds;
        double engineMs = engineTime.Elapsed.TotalMilliseconds / frames;

        // Either empty or text with a leading space, so it can be appended to the detail line as
        // it is. The comparison runs after the clocks have stopped and adds nothing to the figures
        // above.
        string raw = "";
        if (!headless && !quick) raw = CompareRawPaths(target);

        if (!headless)
        {
            if (args.Contains("--screenshot")) SaveScreenshot(target);
            // Graphics resources are released while the window's context still exists, so the
            // target and the engine go before CloseWindow.
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
        engine.Shutdown();
        if (!headless) Raylib_cs.Raylib.CloseWindow();

        Console.WriteLine($"render detail: frames={frames} backend={(headless ? "null" : "raylib")} engine_ms_per_frame={engineMs:0.000} " +
                          $"texts={list.Texts} trails={list.Trails} quads={list.QuadCount} cameras={list.Cameras.Count} alloc_bytes_per_frame={allocated / frames}{raw}");
        Console.WriteLine($"render fps={fps:0.0} draw_calls={list.DrawCalls} sprites={list.Sprites}");
        // A frame rate means little if part of the scene was not drawn, so any count that differs
        // from the expected one makes the run fail.
        return list.Sprites == Sprites && list.Trails == Trails && list.Texts == Texts ? 0 : 1;
    }

    private static void SaveScreenshot(RenderTexture2D target)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        // The image is read back bottom row first, so it is flipped before it is written to the
        // working directory.
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        Raylib_cs.Raylib.ExportImage(image, "render-bench.png");
        Raylib_cs.Raylib.UnloadImage(image);
    }

    /// <summary>Draws the same 1,000 quads through DrawTexturePro and through rlgl quads, to show which path the backend should take.</summary>
    private static string CompareRawPaths(RenderTexture2D target)
    {
        var img = Raylib_cs.Raylib.GenImageChecked(256, 256, 32, 32, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(90, 140, 220, 255));
        var tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        const int Frames = 200;
        // One seeded set of positions serves both loops, so that they draw quads in the same
        // places and only the drawing path differs.
        var rng = new Random(1);
        var pos = new Vector2[Sprites];
        for (int i = 0; i < Sprites; i++) pos[i] = new Vector2(rng.Next(ScreenW), rng.Next(ScreenH));
        var white = new Raylib_cs.Color(255, 255, 255, 255);

        var sw = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++)
        {
            Raylib_cs.Raylib.BeginTextureMode(target);
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            // The origin (24, 24) is the middle of a 48 x 48 quad, so each position is the quad's
            // centre and the turn is about it. The angle is in degrees and grows by one a frame.
            for (int i = 0; i < Sprites; i++)
                Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(0, 0, 64, 64), new Rectangle(pos[i].X, pos[i].Y, 48, 48), new Vector2(24, 24), f + i, white);
            Raylib_cs.Raylib.EndTextureMode();
        }
        double pro = sw.Elapsed.TotalMilliseconds / Frames;

        sw.Restart();
        for (int f = 0; f < Frames; f++)
        {
            Raylib_cs.Raylib.BeginTextureMode(target);
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            // One Begin and End pair encloses all the quads, with the texture bound once for the
            // lot.
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < Sprites; i++)
            {
                // Half the side, 24, times the cosine and sine gives the offsets from which all
                // four corners are built. At angle 0, c is 24 and s is 0, so the corners lie at
                // (-24, -24), (-24, 24), (24, 24) and (24, -24) from the centre.
                float a = (f + i) * (MathF.PI / 180f), c = MathF.Cos(a) * 24, s = MathF.Sin(a) * 24;
                var at = pos[i];
                Rlgl.Color4ub(255, 255, 255, 255);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(at.X - c + s, at.Y - s - c);
                // Texture coordinates are fractions of the whole image: 64 of 256 pixels is 0.25,
                // the same patch as the source rectangle in the first loop.
                Rlgl.TexCoord2f(0, 0.25f); Rlgl.Vertex2f(at.X - c - s, at.Y - s + c);
                Rlgl.TexCoord2f(0.25f, 0.25f); Rlgl.Vertex2f(at.X + c - s, at.Y + s + c);
                Rlgl.TexCoord2f(0.25f, 0); Rlgl.Vertex2f(at.X + c + s, at.Y + s - c);
            }
            Rlgl.End();
            // Unbinds the texture, so that later drawing does not pick it up.
            Rlgl.SetTexture(0);
            Raylib_cs.Raylib.EndTextureMode();
        }
        double quads = sw.Elapsed.TotalMilliseconds / Frames;
        Raylib_cs.Raylib.UnloadTexture(tex);
        // Formatted with the invariant culture, so the decimal separator is a point on any
        // machine.
        return FormattableString.Invariant($" raw_drawtexturepro_ms={pro:0.000} raw_rlgl_quads_ms={quads:0.000}");
    }

    /// <summary>
    /// Holds what Animate touches each frame, in arrays where index i in a base or centre array
    /// belongs to object i. BuildScene must fill them all before the first call.
    /// </summary>
    private sealed class Scene
    {
        public SpriteAtlas Atlas = null!;
        public Transform[] SpriteObjects = null!;
        public Vector2[] SpriteBase = null!;
        public Transform[] TrailObjects = null!;
        public Vector2[] TrailCentre = null!;
        public TextRenderer[] Labels = null!;
        public string[] Numbers = null!;

        /// <summary>Moves everything a little so transforms, trails and texts change every frame as in play.</summary>
        public void Animate(float t)
        {
            for (int i = 0; i < SpriteObjects.Length; i++)
            {
                var b = SpriteBase[i];
                // Set from the fixed base rather than added to the current position, so a sprite
                // swings 0.2 to either side and never drifts, and a given time always gives the
                // same picture.
                SpriteObjects[i].LocalPosition = new Vector3(b.X + MathF.Sin(t + i) * 0.2f, b.Y, 0);
                SpriteObjects[i].LocalAngles = new Vector3(0, 0, t * 30 + i);
            }
            for (int i = 0; i < TrailObjects.Length; i++)
            {
                // Each trail's object circles its centre at radius 0.8 and 3 radians a second, so
                // it moves about 2.4 units a second and its trail always has length to draw.
                // Adding i spreads the starting angles.
                float a = t * 3 + i;
                var c = TrailCentre[i];
                TrailObjects[i].LocalPosition = new Vector3(c.X + MathF.Cos(a) * 0.8f, c.Y + MathF.Sin(a) * 0.8f, 0);
            }
            int frame = (int)(t * 60);
            // Label i shows the string i places after the current one, wrapping round the table.
            // The strings are made beforehand, so changing the text here builds no new ones that
            // would count as allocated.
            for (int i = 0; i < Labels.Length; i++) Labels[i].Text = Numbers[(frame + i) % Numbers.Length];
        }
    }

    private static Scene BuildScene(GameEngine engine)
    {
        var cam = new SceneObject("game camera").AddComponent<Camera>();
        cam.OrthographicSize = 6.4f;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.BackgroundColor = new EngineColor(0.125f, 0.125f, 0.125f);

        var atlas = MakeAtlas();
        // The fixed seed gives the same colours and positions in each run; adding or reordering a
        // NextDouble call changes all the values drawn after it.
        var rng = new Random(7);
        var scene = new Scene
        {
            Atlas = atlas,
            SpriteObjects = new Transform[Sprites], SpriteBase = new Vector2[Sprites],
            TrailObjects = new Transform[Trails], TrailCentre = new Vector2[Trails],
            Labels = new TextRenderer[Texts],
        };
        for (int i = 0; i < Sprites; i++)
        {
            var o = new SceneObject("sprite " + i);
            var r = o.AddComponent<SpriteRenderer>();
            // The name must match one that MakeAtlas gives, cell0 to cell15; sprite 17, for
            // example, uses cell1.
            r.Sprite = atlas.GetSprite("cell" + (i % 16));
            r.Color = new EngineColor(0.5f + (float)rng.NextDouble() * 0.5f, 0.5f + (float)rng.NextDouble() * 0.5f, 1f, 0.9f);
            // One sprite in ten, 100 in all, is drawn sliced at its own size, so this path is
            // measured along with plain sprites.
            if (i % 10 == 0) { r.DrawMode = SpriteDrawMode.Sliced; r.Size = new Vector2(0.9f, 0.6f); }
            scene.SpriteBase[i] = new Vector2((float)rng.NextDouble() * 6.8f - 3.4f, (float)rng.NextDouble() * 12.4f - 6.2f);
            scene.SpriteObjects[i] = o.Transform;
        }
        for (int i = 0; i < Trails; i++)
        {
            var o = new SceneObject("ball " + i);
            var t = o.AddComponent<TrailRenderer>();
            t.Lifetime = 0.3f;
            t.StartWidth = 0.12f;
            t.SortingOrder = -1;
            t.ColorGradient = new Gradient(new EngineColor(1, 0.8f, 0.2f, 0.9f), new EngineColor(1, 0.3f, 0.1f, 0f));
            scene.TrailCentre[i] = new Vector2((float)rng.NextDouble() * 6f - 3f, (float)rng.NextDouble() * 11f - 5.5f);
            scene.TrailObjects[i] = o.Transform;
        }
        var font = new EngineFont(File.ReadAllBytes(FindContent("Fonts/WenQuanYiMicroHei.ttf")), "WenQuanYiMicroHei");
        scene.Numbers = new string[64];
        // Every fourth string mixes Chinese characters with digits: entry 4 ends in 148 (4 x 37),
        // while entry 5 is just 65 (5 x 13).
        for (int i = 0; i < scene.Numbers.Length; i++) scene.Numbers[i] = i % 4 == 0 ? "得分 " + (i * 37) : (i * 13).ToString();
        // Asks for all the characters the labels will ever show before the first frame, rather
        // than as they turn up during the run.
        foreach (var n in scene.Numbers) font.RequestCharacters(n);
        for (int i = 0; i < Texts; i++)
        {
            var o = new SceneObject("label " + i);
            // Lays the labels out in ten columns and ten rows; the whole-number division i / 10
            // picks the row. Label 37 is in column 7, row 3, at x = 1.7 and y = -1.8.
            o.Transform.LocalPosition = new Vector3((i % 10) * 0.68f - 3.06f, (i / 10) * 1.2f - 5.4f, 0);
            var label = o.AddComponent<TextRenderer>();
            label.Font = font;
            label.FontSize = 0.32f;
            label.BoxSize = new Vector2(0.66f, 0.4f);
            label.SortingOrder = 1;
            scene.Labels[i] = label;
        }
        return scene;
    }

    /// <summary>A 256x256 atlas of sixteen 64x64 bordered cells, as the content build would pack block sprites.</summary>
    private static SpriteAtlas MakeAtlas()
    {
        const int Size = 256, Cell = 64;
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            int cx = x % Cell, cy = y % Cell;
            // The outer 6 pixels on each side of a cell are white, the rest takes the cell's
            // colour.
            bool edge = cx < 6 || cy < 6 || cx >= Cell - 6 || cy >= Cell - 6;
            // Cells are numbered row by row, four to a row. Pixel (70, 10) falls in cell 1, inside
            // the edge, and becomes (72, 192, 120). The highest cell, 15, gives 240 and 80, so the
            // casts to byte do not overflow.
            int cell = (y / Cell) * 4 + x / Cell;
            int i = (y * Size + x) * 4;
            px[i] = (byte)(edge ? 255 : 60 + cell * 12);
            px[i + 1] = (byte)(edge ? 255 : 200 - cell * 8);
            px[i + 2] = (byte)(edge ? 255 : 120);
            px[i + 3] = 255;
        }
        var tex = new EngineTexture(Size, Size, px, "bench atlas");
        var atlas = new SpriteAtlas("bench", tex);
        for (int c = 0; c < 16; c++)
            atlas.Add(new Sprite(tex, new Rect(c % 4 * Cell, c / 4 * Cell, Cell, Cell), new Vector2(0.5f, 0.5f), 160f, new Vector4(8, 8, 8, 8), "cell" + c));
        return atlas;
    }

    /// <summary>
    /// Tries a content folder beside the program and then in each parent folder up to the root, so
    /// the bench runs from its build output without a set working directory. The nearest match
    /// wins, and finding none throws.
    /// </summary>
    private static string FindContent(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "content", relative);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException($"content/{relative} was not found above {AppContext.BaseDirectory}.");
    }
}
