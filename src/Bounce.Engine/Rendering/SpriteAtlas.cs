namespace Bounce.Engine.Rendering;

/// <summary>Named sprites cut from one texture, so everything drawn from it batches together.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Name = name; Texture = texture;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public int Count => _sprites.Count;
    public IEnumerable<string> SpriteNames => _sprites.Keys;

    /// <summary>Adds a sprite of this atlas's texture; a name may appear once.</summary>
    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!ReferenceEquals(sprite.Texture, Texture))
            throw new ArgumentException($"Sprite '{sprite.Name}' is not cut from atlas '{Name}'s texture.", nameof(sprite));
        if (!_sprites.TryAdd(sprite.Name, sprite))
            throw new ArgumentException($"Atlas '{Name}' already has a sprite named '{sprite.Name}'.", nameof(sprite));
    }

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;

    public bool TryGetSprite(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    public override string ToString() => $"SpriteAtlas '{Name}' ({Count} sprites)";
}
