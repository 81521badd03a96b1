using System.Numerics;
using Bounce.Engine.Maths;
using Zentrik.Scenes;

namespace Bounce.Game.World;

// The scene's effects. Every block hit and break shows one, hundreds a second late in a game, so those
// are played by effects that stay alive: an effect that has stopped waits among the spares of its row
// and is played again at the next place, instead of a new effect (and wrapper) per hit.
public partial class GamingScene
{
    private readonly Dictionary<int, Stack<VEffect>> _spareEffects = new();

    public int effectCount => _allEffectEntity.Count;

    public void AddEffect(VEffect effect)
    {
        if (!_allEffectEntity.Contains(effect)) _allEffectEntity.Add(effect);
    }

    public void RemoveEffect(VEffect effect)
    {
        if (!_allEffectEntity.Remove(effect)) return;
        if (!effect.isDestroyed) effect.DoDestroy();
    }

    /// <summary>Plays the effect of row <paramref name="key"/> once at a world point, with a spare effect when there is one.</summary>
    public VEffect PlayEffect(int key, Vector2 point) => PlayEffect(key, point, Color.White);

    /// <summary>The same, with the effect's particles in <paramref name="tint"/> (a block's shards in its own colour).</summary>
    public VEffect PlayEffect(int key, Vector2 point, Color tint)
    {
        VEffect? effect = null;
        if (_spareEffects.TryGetValue(key, out var spares))
            while (effect is null && spares.TryPop(out var spare))
                if (!spare.isDestroyed) effect = spare;
        effect ??= new VEffect(key, false);
        effect.tint = tint;
        if (effect.transform is { } t) t.Position = new Vector3(point, 0f);
        effect.Play();
        AddEffect(effect);
        return effect;
    }

    private void UpdateEffects()
    {
        for (int i = 0; i < _allEffectEntity.Count; i++)
        {
            var e = _allEffectEntity[i];
            if (e is null || e.isDestroyed) { _allEffectEntity.RemoveAt(i--); continue; }
            e.DoUpdate();
            if (e.isDestroyed || e.isPlaying || e.autoDestroy || e.rowData is not { } row) continue;
            // Stopped and kept: it waits for the next play of its row.
            _allEffectEntity.RemoveAt(i--);
            if (!_spareEffects.TryGetValue(row.key, out var spares)) _spareEffects[row.key] = spares = new Stack<VEffect>();
            spares.Push(e);
        }
    }

    /// <summary>Destroys the playing effects; with <paramref name="spares"/> the waiting ones too.</summary>
    private void DestroyEffects(bool spares = true)
    {
        foreach (var e in _allEffectEntity.ToArray()) if (!e.isDestroyed) e.DoDestroy();
        _allEffectEntity.Clear();
        if (!spares) return;
        foreach (var stack in _spareEffects.Values)
            while (stack.TryPop(out var e))
                if (!e.isDestroyed) e.DoDestroy();
        _spareEffects.Clear();
    }
}
