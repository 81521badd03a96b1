namespace Bounce.Engine.Assets;

/// <summary>Turns the two kinds of content references into objects while an asset is read.</summary>
/// <remarks>
/// In content a reference is a JSON object: <c>{"ref": "Canvas/Bar#Slider"}</c> names an object of
/// the same tree by its path of child names from the tree's root ("" is the root itself) and,
/// after '#', one of its components by registered name; <c>{"asset": "Assets/VAtlases/Game_Atlas.prefab#btn_play"}</c>
/// names another asset by its authoring path and, after '#', a named part of it (a sprite of an
/// atlas); <c>{"asset": "#btn_play"}</c> names a part of the asset being read.
/// </remarks>
public interface IReferenceResolver
{
    /// <summary>An object or component of the tree being read; throws when there is none.</summary>
    object? ResolveInTree(string path, string? component, Type wanted, string where);

    /// <summary>Another asset, or a part of it (an empty path means the asset being read).</summary>
    object? ResolveAsset(string authoringPath, string? part, Type wanted, string where);
}
