using Bounce.Engine.Core;

namespace Bounce.Desktop;

/// <summary>The small scene the executable starts before the game's own entry scene exists.</summary>
internal static class BootSceneBuilder
{
    public static void Build(Scene scene)
    {
        var root = SceneManager.CreateIn(scene, "Boot");
        root.AddComponent<PointerEcho>();
    }
}

/// <summary>Remembers where the pointer went down last (something for the boot scene to react to).</summary>
internal sealed class PointerEcho : Component
{
    public System.Numerics.Vector2 LastPress { get; private set; }
    public int Presses { get; private set; }

    protected override void OnUpdate()
    {
        if (!Engine.Input.PointerWentDown) return;
        LastPress = Engine.Input.PointerPosition;
        Presses++;
    }
}
