/*
 * Makes the UI and audio types available to content by registering their components, the "rect"
 * transform and a loader for audio clips. Register has to run before a template that uses them is
 * read, because TemplateReader throws on a component or transform kind it cannot find.
 */
using Bounce.Engine.Audio;
using Bounce.Engine.UI;

namespace Bounce.Engine.Assets;

/// <summary>Registrations of the UI toolkit's and audio's components, the rect transform and audio clips.</summary>
internal static class UiAndAudioAssetKinds
{
    public static void Register()
    {
        TransformKinds.Register<RectTransform>("rect");
        ComponentRegistry.Register<Canvas>();
        ComponentRegistry.Register<CanvasScaler>();
        ComponentRegistry.Register<CanvasGroup>();
        ComponentRegistry.Register<UiRaycaster>();
        ComponentRegistry.Register<Image>();
        ComponentRegistry.Register<Text>();
        ComponentRegistry.Register<HitArea>();
        ComponentRegistry.Register<Button>();
        ComponentRegistry.Register<Slider>();
        ComponentRegistry.Register<AudioSource>();
        ComponentRegistry.Register<AudioListener>();
        AssetKinds.Register("audio", c => AudioClip.Load(c.AssetName, c.Data.Span));
    }
}
