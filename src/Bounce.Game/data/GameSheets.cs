using Zentrik.Data;

namespace Bounce.Game.Data;

// One concrete sheet class per row class; they add nothing but their identity.

/// <summary>The ball skin sheet.</summary>
public class BallSheetData : VSheetData<BallRowData> { }
/// <summary>The block and prop sheet.</summary>
public class BlockSheetData : VSheetData<BlockRowData> { }
/// <summary>The block colour sheet.</summary>
public class ColorSheetData : VSheetData<ColorRowData> { }
/// <summary>The line-generation difficulty sheet.</summary>
public class EndlessblockChanceSheetData : VSheetData<EndlessblockChanceRowData> { }
/// <summary>The store product sheet.</summary>
public class ProductSheetData : VSheetData<ProductRowData> { }
/// <summary>The scene sheet.</summary>
public class SceneSheetData : VSheetData<SceneRowData> { }
