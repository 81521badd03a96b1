using Bounce.Engine.Core;

namespace Zentrik.Tests.Core;

/// <summary>What the entry fixtures of one engine share: the journal and the modules a test root adds.</summary>
public sealed class EntryFixtureState
{
    public readonly List<string> Journal = new();
    public Action<TestEntry>? AddModules;

    public static EntryFixtureState Current => VContext.Current!.Part<EntryFixtureState>();
}

/// <summary>A module that writes its walks and its initialisation into its engine's journal.</summary>
public class JournalModule : VModule
{
    public static List<string> Journal => EntryFixtureState.Current.Journal;
    private string Tag => GetType().Name;
    public override void Initialize() => Journal.Add("init " + Tag);
    public override void DoUpdate() { Journal.Add("update " + Tag); base.DoUpdate(); }
    public override void DoFixedUpdate() { Journal.Add("fixed " + Tag); base.DoFixedUpdate(); }
    public override void DoLateUpdate() { Journal.Add("late " + Tag); base.DoLateUpdate(); }
    public override void DoOnGUI() { Journal.Add("gui " + Tag); base.DoOnGUI(); }
    public override void DoDestroy() { Journal.Add("destroy " + Tag); base.DoDestroy(); }
}

public class LoadMod : JournalModule { }
public class PoolMod : JournalModule { }
public class AudioMod : JournalModule { }
public class UIMod : JournalModule { }
public class SceneLoadMod : JournalModule { }
public class SceneMod : JournalModule { }
public class GameSceneLoadMod : SceneLoadMod { }
public class GameSceneMod : SceneMod { }
public class DataAssetMod : JournalModule { }
public class GameUIMod : UIMod { }

public class JournalMachine : VGameMachine
{
    public override void DoUpdate() { JournalModule.Journal.Add("update machine"); base.DoUpdate(); }
    public override void DoOnGUI() { JournalModule.Journal.Add("gui machine"); base.DoOnGUI(); }
}

/// <summary>A root component whose module set a test chooses.</summary>
public class TestEntry : VEntry
{
    /// <summary>Modules the roots of the running engine add after the framework's.</summary>
    public static Action<TestEntry>? AddModules
    {
        get => EntryFixtureState.Current.AddModules;
        set => EntryFixtureState.Current.AddModules = value;
    }
    public int Initialized;

    protected override void AddAllModules()
    {
        base.AddAllModules();
        AddModules?.Invoke(this);
    }

    protected override VGameMachine CreateGameMachine() => new JournalMachine();

    protected override void Initialize()
    {
        Initialized++;
        base.Initialize();
    }
}

/// <summary>A package folder with a config.ini, removed after the test.</summary>
public sealed class TempPackage : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zentrik-pkg-" + Guid.NewGuid().ToString("N"));

    public TempPackage(string? configIni)
    {
        Directory.CreateDirectory(Path);
        if (configIni is not null) File.WriteAllText(System.IO.Path.Combine(Path, "config.ini"), configIni);
    }

    public PlatformInfo Platform(string version = "1.0.0") => new() { PackagePath = Path, AppVersion = version };

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
