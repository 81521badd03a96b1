/*
 * Turns animation JSON stored in bundles into clips and controllers. Register hands two loaders to
 * AssetKinds, and AssetBundle.LoadOrThrow calls them when an asset of kind "clip" or "controller"
 * is first requested. Both go through Parse, which opens the document and passes its root to
 * ReadClip or ReadController. A controller state can hold its clip inline, so ReadController calls
 * ReadClip too, or it can refer to a clip asset that the resolver looks up. Malformed input mostly
 * ends in a BundleFormatException whose text starts with the place passed down as "what" or
 * "where".
 */
using System.Numerics;
using System.Text.Json;
using Bounce.Engine.Animation;

namespace Bounce.Engine.Assets;

/// <summary>Animation clips (.anim) and animator controllers (.controller) from JSON, and the animation components.</summary>
/// <remarks>
/// A clip is <c>{"loop"?, "tracks": [{"path": child path ("" for the animated object), "property":
/// one of <see cref="AnimatedProperty"/>, "keys": [[time, value, "Smooth"?], ...]}]}</c>, a value
/// being a number or a list of 2 to 4 numbers. A controller is <c>{"defaultState"?, "states":
/// [{"name", "clip"?: a clip object or {"asset": path of a .anim}, "loop"?, "speed"?}]}</c>.
/// </remarks>
public static class AnimationAssetKinds
{
    /// <summary>
    /// Kind names are matched by exact case, and registering a kind again replaces its loader.
    /// </summary>
    internal static void Register()
    {
        ComponentRegistry.Register<Animator>();
        ComponentRegistry.Register<ParticleSystem>();
        ComponentRegistry.Register<ClipPlayer>();
        AssetKinds.Register("clip", c => Parse(c, (e, w) => ReadClip(e, c.AssetName, w)));
        AssetKinds.Register("controller", c => Parse(c, (e, w) => ReadController(e, c.AssetName, c.ResolveAsset, w)));
    }

    /// <summary>
    /// The document is disposed on return, so a reader must copy out what it needs and keep no
    /// JsonElement in its result.
    /// </summary>
    private static object Parse(AssetLoadContext c, Func<JsonElement, string, object> read)
    {
        using var doc = TemplateJson.Parse(c.Data, c.Describe);
        return read(doc.RootElement, c.Describe);
    }

    public static AnimatorController ReadController(JsonElement e, string name, TemplateReader.AssetResolver assets, string what)
    {
        // The kind is tested first because TryGetProperty throws InvalidOperationException on
        // anything but an object.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array)
            throw new BundleFormatException($"{what}: a controller is an object with a list \"states\".");
        var controller = new AnimatorController(name);
        foreach (var s in states.EnumerateArray())
        {
            string stateName = s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            if (stateName.Length == 0) throw new BundleFormatException($"{what}: a state has no name.");
            if (controller.Find(stateName) is not null) throw new BundleFormatException($"{what}: the state '{stateName}' appears twice.");
            string where = $"{what} state '{stateName}'";
            AnimationClip? clip = null;
            if (s.TryGetProperty("clip", out var c) && c.ValueKind == JsonValueKind.Object)
            {
                if (c.TryGetProperty("asset", out var a))
                {
                    ValueReader.SplitAssetRef(a.GetString() ?? "", out var path, out var part);
                    // With AssetBundle.Resolve behind the delegate, a reference into a bundle that
                    // is not open logs a warning and gives null, so the state is added without a
                    // clip.
                    clip = (AnimationClip?)assets(path, part, typeof(AnimationClip), where);
                }
                else clip = ReadClip(c, stateName, where);
            }
            // Null means the state does not say, which AddState receives as distinct from false. A
            // JSON null is present but not a boolean, so it is refused.
            bool? loop = s.TryGetProperty("loop", out var l) ? l.ValueKind switch
            {
                JsonValueKind.True => true, JsonValueKind.False => false,
                _ => throw new BundleFormatException($"{where}: \"loop\" must be true or false."),
            } : null;
            float speed = s.TryGetProperty("speed", out var sp) && sp.ValueKind == JsonValueKind.Number ? sp.GetSingle() : 1f;
            controller.AddState(stateName, clip, loop, speed);
        }
        // Checked after the loop so that the default may name any state, wherever it stands in the
        // list.
        if (e.TryGetProperty("defaultState", out var d) && d.ValueKind == JsonValueKind.String)
        {
            if (controller.Find(d.GetString()!) is null) throw new BundleFormatException($"{what}: the default state '{d.GetString()}' is not one of its states.");
            controller.SetDefaultState(d.GetString()!);
        }
        return controller;
    }

    public static AnimationClip ReadClip(JsonElement e, string name, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new BundleFormatException($"{what}: a clip is a JSON object.");
        // Unlike a state's "loop", anything but a literal true counts as false here, without an
        // error.
        bool loop = e.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.True;
        var clip = new AnimationClip(name, loop);
        if (!e.TryGetProperty("tracks", out var tracks) || tracks.ValueKind != JsonValueKind.Array)
            throw new BundleFormatException($"{what}: a clip needs a list \"tracks\".");
        foreach (var t in tracks.EnumerateArray())
        {
            string path = t.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "";
            string prop = t.TryGetProperty("property", out var pr) ? pr.GetString() ?? "" : "";
            // TryParse also accepts digits, so "999" would parse to an undefined value; IsDefined
            // turns it away. A missing property arrives as "" and fails to parse.
            if (!Enum.TryParse<AnimatedProperty>(prop, true, out var property) || !Enum.IsDefined(property))
                throw new BundleFormatException($"{what}: '{prop}' is not one of {string.Join(", ", Enum.GetNames<AnimatedProperty>())}.");
            if (!t.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
                throw new BundleFormatException($"{what}: track '{path}' {prop} needs a list of keys.");
            var list = new List<Keyframe>();
            foreach (var k in keys.EnumerateArray()) list.Add(ReadKey(k, $"{what} track '{path}' {prop}"));
            // AddTrack reports bad arguments without knowing the source, so its message is wrapped
            // with the clip's place.
            try { clip.AddTrack(path, property, list.ToArray()); }
            catch (ArgumentException x) { throw new BundleFormatException($"{what}: {x.Message}", x); }
        }
        return clip;
    }

    private static Keyframe ReadKey(JsonElement k, string where)
    {
        if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() < 2 || k[0].ValueKind != JsonValueKind.Number)
            throw new BundleFormatException($"{where}: a key is [time, value] or [time, value, interpolation].");
        float time = k[0].GetSingle();
        var v = k[1];
        Vector4 value;
        if (v.ValueKind == JsonValueKind.Number) value = new Vector4(v.GetSingle(), 0, 0, 0);
        else if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is >= 2 and <= 4 && v.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
        {
            // Two zeros are enough padding for the shortest list: [5, 6] becomes 5, 6, 0, 0. A
            // list of four grows to six, and the extra zeros are ignored.
            var f = v.EnumerateArray().Select(x => x.GetSingle()).Concat(new[] { 0f, 0f }).ToArray();
            value = new Vector4(f[0], f[1], f[2], f[3]);
        }
        else throw new BundleFormatException($"{where}: a key's value is a number or a list of 2 to 4 numbers.");
        var interpolation = KeyInterpolation.Linear;
        // Matching ignores case, and a key of two elements skips the test and stays Linear.
        if (k.GetArrayLength() > 2 && !Enum.TryParse(k[2].GetString(), true, out interpolation))
            throw new BundleFormatException($"{where}: '{k[2]}' is not one of {string.Join(", ", Enum.GetNames<KeyInterpolation>())}.");
        return new Keyframe(time, value, interpolation);
    }
}
