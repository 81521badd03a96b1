using Bounce.Engine.Core;
using Zentrik.Core;

namespace Zentrik.Data;

/// <summary>Where the text lookup of one engine finds the text sheet and the current language; tests replace either.</summary>
public sealed class VDataServices
{
    private readonly GameEngine _engine;

    internal VDataServices(GameEngine engine) => _engine = engine;

    public Func<TextSheetData?>? textSheetResolver { get; set; }

    public Func<SystemLanguage>? currentLanguageResolver { get; set; }

    public TextSheetData? TextSheet() => textSheetResolver is { } f ? f() : V.SheetData<TextSheetData>(string.Empty);

    public SystemLanguage CurrentLanguage() =>
        currentLanguageResolver is { } f ? f() : V.GameConfig()?.currentLanguage ?? _engine.Platform.Language;
}
