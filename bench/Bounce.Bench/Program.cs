/*
 * Passes the arguments after the first to the bench it names; otherwise returns 0.
 */
namespace Bounce.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "physics") return PhysicsBench.Run(args[1..]);
        return 0;
    }
}
