/*
 * Turns two parallel lists, which this class only reads, into a name lookup built on the first
 * search.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;
using Zentrik.Core;

namespace Zentrik.Pools;

/// <summary>Carried by every atlas object: parallel lists of sprite names and sprites.</summary>
public class VAtlas : Component
{
    public List<string> spriteNameList = new();
    public List<Sprite?> spriteList = new();
    private readonly Dictionary<string, Sprite> _name2sprite_dict = new();

    public Sprite? GetSpriteByName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // Built only while empty, so once it holds an entry, later changes to the lists are not
        // seen.
        if (_name2sprite_dict.Count == 0)
        {
            for (int i = 0; i < spriteNameList.Count; i++)
            {
                // Index i pairs a name with its sprite: with 3 names and 2 sprites, the third name
                // is logged and skipped.
                var sprite = i < spriteList.Count ? spriteList[i] : null;
                if (sprite is null) { FrameworkLog.Error("图籍异常?"); continue; }
                // A repeated name keeps its first sprite.
                if (!_name2sprite_dict.TryAdd(spriteNameList[i], sprite)) FrameworkLog.Error("资源异常,同名资源?");
            }
        }
        if (_name2sprite_dict.TryGetValue(name, out var found)) return found;
        FrameworkLog.Warning(SceneObject.Name + " 图集不包含[Sprite]" + name);
        return null;
    }
}
