using Bounce.Engine.Assets;
using Bounce.Engine.Core;
using Bounce.TestSupport;

namespace Bounce.Game.Tests.Loading;

/// <summary>The repository's built-in resources (the default panel animation) built once per test run, as the executable ships them.</summary>
/// <remarks>A host that boots the game without them opens and closes every panel at once, which is not what a player sees.</remarks>
internal static class ShippedBuiltIns
{
    private static readonly Lazy<string> Built = new(Build);

    /// <summary>Makes the host's engine load the shipped built-in resources.</summary>
    public static void Use(GameEngine engine) => BuiltInResources.Of(engine).Root = Built.Value;

    private static string Build()
    {
        var root = Path.Combine(Path.GetTempPath(), "bounce-builtins-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(root, true); } catch (IOException) { } };
        var content = Path.Combine(root, "content");
        CopyTree(RepositoryFolder.Path("content", "BuiltIn"), Path.Combine(content, "BuiltIn"));
        var code = Bounce.AssetBuilder.Program.Main(new[] { "--content", content, "--package", Path.Combine(root, "package"), "--builtin", Path.Combine(root, "builtin"), "--quiet" });
        if (code != 0) throw new InvalidOperationException("the content build of the built-in resources failed with exit code " + code);
        return Path.Combine(root, "builtin");
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
