namespace Bounce.Engine.Android;

/// <summary>A piece of work handed to the Java side to run on its UI thread.</summary>
public sealed class JavaRunnable
{
    private readonly Action _run;

    public JavaRunnable(Action run) => _run = run ?? throw new ArgumentNullException(nameof(run));

    /// <summary>Runs the work (the Java side calls this on its UI thread).</summary>
    public void Run() => _run();
}
