namespace Zentrik;

// One concrete sheet class per row class; they add nothing but their identity.

/// <summary>The audio sheet.</summary>
public class AudioSheetData : VSheetData<AudioRowData> { }
/// <summary>The ball skin sheet.</summary>
public class BallSheetData : VSheetData<BallRowData> { }
/// <summary>The block and prop sheet.</summary>
public class BlockSheetData : VSheetData<BlockRowData> { }
/// <summary>The block colour sheet.</summary>
public class ColorSheetData : VSheetData<ColorRowData> { }
/// <summary>The effect sheet.</summary>
public class EffectSheetData : VSheetData<EffectRowData> { }
/// <summary>The line-generation difficulty sheet.</summary>
public class EndlessblockChanceSheetData : VSheetData<EndlessblockChanceRowData> { }
/// <summary>The store product sheet.</summary>
public class ProductSheetData : VSheetData<ProductRowData> { }
/// <summary>The scene sheet.</summary>
public class SceneSheetData : VSheetData<SceneRowData> { }
/// <summary>The localised text sheet.</summary>
public class TextSheetData : VSheetData<TextRowData> { }
