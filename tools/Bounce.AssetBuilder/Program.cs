/*
 * Turns command-line options into one content build and reports the outcome through the exit code:
 * 0 for success or --help, 1 for a build that reports failure, 2 for unusable arguments. Arguments
 * are parsed and checked first, then content types are registered, and only then does the build
 * run.
 */
using Bounce.Game.Entry;

namespace Bounce.AssetBuilder;

/// <summary>Command line of the content build: bounce-assets --content DIR --package DIR [--builtin DIR] [--cdn DIR] [--quiet].</summary>
internal static class Program
{
    internal static int Main(string[] args)
    {
        string? content = null, package = null, builtIn = null, cdn = null;
        bool quiet = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is not parsed as an option: for
            // "--content a --quiet", i goes from 0 to 1 here and the loop resumes at 2. With
            // nothing left it returns null, so a trailing --content ends in the usage error below.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--content": content = Next(); break;
                case "--package": package = Next(); break;
                case "--builtin": builtIn = Next(); break;
                case "--cdn": cdn = Next(); break;
                case "--quiet": quiet = true; break;
                case "--help": Usage(Console.Out); return 0;
                default: Console.Error.WriteLine($"error: unknown option '{args[i]}'."); Usage(Console.Error); return 2;
            }
        }
        if (content is null || package is null) { Usage(Console.Error); return 2; }
        if (!Directory.Exists(content)) { Console.Error.WriteLine($"error: content folder '{content}' does not exist."); return 2; }

        // The content names the engine's, the framework's and the game's types; the game's registrar covers all three.
        GameContentTypes.Register();
        // Both builtIn and cdn may still be null here; content and package cannot.
        var result = new ContentBuild(ContentBuild.DefaultImporters(), new SheetImport()).Run(new BuildOptions(content, package, builtIn, cdn));
        foreach (var e in result.Errors) Console.Error.WriteLine($"error: {e}");
        if (!result.Succeeded)
        {
            Console.Error.WriteLine($"content build failed with {result.Errors.Count} error(s); nothing was written.");
            return 1;
        }
        // Quiet drops just this summary; errors are printed regardless.
        if (!quiet)
            Console.WriteLine($"content build: {result.Written.Count} file(s) written, {result.Unchanged} unchanged, {result.Elapsed.TotalMilliseconds:0} ms.");
        return 0;
    }

    private static void Usage(TextWriter w) =>
        w.WriteLine("usage: Bounce.AssetBuilder --content DIR --package DIR [--builtin DIR] [--cdn DIR] [--quiet]");
}
