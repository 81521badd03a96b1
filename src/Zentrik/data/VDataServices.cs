using Bounce.Engine.Core;

namespace Zentrik;

/// <summary>Where the text lookup finds the text sheet and the current language.</summary>
internal static class VDataServices
{
    public static Func<TextSheetData?> textSheetResolver = static () => V.SheetData<TextSheetData>(string.Empty);

    public static Func<SystemLanguage> currentLanguageResolver =
        static () => V.GameConfig()?.currentLanguage ?? GameEngine.CurrentOrNull?.Platform.Language ?? SystemLanguage.English;

    public static TextSheetData? TextSheet() => textSheetResolver();

    public static SystemLanguage CurrentLanguage() => currentLanguageResolver();
}
