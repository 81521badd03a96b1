using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Audio;
using Bounce.Engine.Core;
using Bounce.Engine.Math;
using Bounce.Engine.Physics2D;
using Bounce.Engine.Rendering;
using Bounce.Game;
using Zentrik;

namespace Bounce.Bench;

/// <summary>
/// The volley bench's stand-in content: pools answered directly, the sheets the play scene reads, ball, block,
/// prop, aim line and effect templates, the ball atlases and the block hit sound played through the audio module.
/// </summary>
internal static class VolleyBenchContent
{
    public const string BallPath = "bundle_resources/assets/vmodels/balls/ball_white.prefab";
    public const string BlockPath = "bundle_resources/assets/vmodels/blocks/square.prefab";
    public const string PropPath = "bundle_resources/assets/vmodels/props/addball.prefab";
    public const string AimPath = "bundle_resources/assets/vmodels/aimline.prefab";
    public const string EffectPath = "bundle_resources/assets/veffects/spark.prefab";
    public const string HitSoundPath = "bundle_resources/assets/vaudios/block_hit.wav";
    public const int HitSound = 10005;

    /// <summary>An atlas holding one sprite under the name the balls look their skin up by.</summary>
    private static SceneObject OneSpriteAtlas(string atlasName, string spriteName)
    {
        var o = SceneObject.CreateDetached(atlasName);
        var atlas = o.AddComponent<VAtlas>();
        var texture = Texture.Solid(32, 32, Color.White, atlasName);
        atlas.spriteNameList.Add(spriteName);
        atlas.spriteList.Add(new Sprite(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, default, spriteName));
        return o;
    }

    /// <summary>Sets up the pools with the content and an audio module that plays the game's sounds.</summary>
    public static (VPoolModule Pools, VAudioModule Audio) Install()
    {
        var pools = new VPoolModule();
        pools.Initialize();
        // The pool module's own pools, handed the bench's templates directly.
        var prefabs = pools.GetPool<VPrefabPool>()!;
        var effects = pools.GetPool<VEffectPool>()!;
        var sounds = pools.GetPool<VAudioPool>()!;
        // The balls set their skin from the ball atlases whenever they are reset; without them each reset logs a warning.
        var atlases = pools.GetPool<VAtlasPool>()!;
        string skin = BallPath[MyDefine.StartPathName.Length..^MyDefine.EndPathName.Length];
        atlases.Provide(Ball.NormalAtlas, OneSpriteAtlas(Ball.NormalAtlas, skin));
        atlases.Provide(Ball.TintAtlas, OneSpriteAtlas(Ball.TintAtlas, skin));
        // Made on this engine without a root, the colour module is the one the blocks find.
        _ = new MDataAssetModule();

        var sheets = pools.GetPool<VSheetDataPool>()!;
        foreach (var sheet in Sheets()) sheets.OnAssetLoadBack(sheet.GetType().Name, sheet);
        sounds.Provide(HitSoundPath, AudioClip.Tone("block_hit", 880, 0.12f));

        prefabs.Provide(BallPath, Template("ball", o =>
        {
            o.AddComponent<SpriteRenderer>();
            var c = o.AddComponent<CircleCollider>();
            c.Radius = 0.08f;
            c.Material = PhysicsMaterial2D.Elastic;
            o.AddComponent<Body2D>().CollisionDetection = CollisionDetection2D.Continuous;
            o.AddComponent<TrailRenderer>();
            o.AddComponent<ClipPlayer>().Clip = new AnimationClip("pulse");
        }));
        prefabs.Provide(BlockPath, Template("block", o =>
        {
            o.AddComponent<SpriteRenderer>().Size = new Vector2(0.95f, 0.95f);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector2(0.95f, 0.95f);
            box.Material = PhysicsMaterial2D.Elastic;
        }));
        prefabs.Provide(PropPath, Template("addball", o =>
        {
            var c = o.AddComponent<CircleCollider>();
            c.Radius = 0.3f;
            c.IsTrigger = true;
        }));
        prefabs.Provide(AimPath, Template("aimline", o => o.AddComponent<LineRenderer>()));
        effects.Provide(EffectPath, SceneObject.CreateDetached("spark"));

        var audio = new VAudioModule();
        audio.Initialize();
        // Without a root the gameplay sounds find the audio module through the engine's context.
        VContext.Current!.audioModule = audio;
        return (pools, audio);
    }

    private static IEnumerable<object> Sheets()
    {
        var scene = new SceneSheetData { name = "SceneSheetData" };
        scene.rows.Add(new SceneRowData { key = MyDefine.GameSceneKey, sideGap = 0.1f, blockSize = new Vector2(1f, 1f), maxContentRow = 9, maxContentColumn = 7 });
        yield return scene;
        var balls = new BallSheetData { name = "BallSheetData" };
        balls.rows.Add(new BallRowData { key = MyDefine.DefaultBallKey, resPath = BallPath, standSize = 0.16f, speed = 6 });
        yield return balls;
        var blocks = new BlockSheetData { name = "BlockSheetData" };
        blocks.rows.Add(new BlockRowData { key = MyDefine.SquareBlockRow, resPath = BlockPath, hiteffect = 10005, hitaudio = HitSound });
        blocks.rows.Add(new BlockRowData { key = MyDefine.AddBallPropRow, resPath = PropPath, hiteffect = 10005 });
        blocks.rows.Add(new BlockRowData { key = MyDefine.AimLineRow, resPath = AimPath });
        yield return blocks;
        var effects = new EffectSheetData { name = "EffectSheetData" };
        foreach (int k in new[] { MyDefine.SparkEffect, MyDefine.GameOverEffect, 10005 })
            effects.rows.Add(new EffectRowData { key = k, resPath = EffectPath, lastTime = 0.5f });
        yield return effects;
        // As the game's sheet: four block hits may sound at once.
        var audio = new AudioSheetData { name = "AudioSheetData" };
        var hit = new AudioRowData { key = HitSound, soundType = 1, volume = 0.8f, loopCount = 1, random = 10000, path = HitSoundPath };
        hit.typeParams.Add("4");
        audio.SetRows(new VRowData[] { hit });
        yield return audio;
        var chances = new EndlessblockChanceSheetData { name = "EndlessblockChanceSheetData" };
        chances.rows.Add(new EndlessblockChanceRowData { key = 1, applyScene = MyDefine.GameSceneKey, line = new() { 1, 100000 }, minBlockPerc = 50, maxBlockPerc = 60, doubleNumPerc = 20 });
        yield return chances;
        var colors = new ColorSheetData { name = "ColorSheetData" };
        colors.rows.Add(new ColorRowData { key = 1, range = 0, color = new Color32(255, 80, 80, 255) });
        colors.rows.Add(new ColorRowData { key = 2, range = 50, color = new Color32(80, 80, 255, 255) });
        yield return colors;
    }

    private static SceneObject Template(string name, Action<SceneObject> build)
    {
        var o = SceneObject.CreateDetached(name);
        build(o);
        return o;
    }
}
