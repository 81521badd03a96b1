namespace Zentrik.Data;

// The framework's own sheets (it reads them itself: sounds, effects, texts); the game's sheets live in the game.
// One concrete sheet class per row class; they add nothing but their identity.

/// <summary>The audio sheet.</summary>
public class AudioSheetData : VSheetData<AudioRowData> { }
/// <summary>The effect sheet.</summary>
public class EffectSheetData : VSheetData<EffectRowData> { }
/// <summary>The localised text sheet.</summary>
public class TextSheetData : VSheetData<TextRowData> { }
