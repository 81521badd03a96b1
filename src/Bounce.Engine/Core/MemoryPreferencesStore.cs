/*
 * Keeps each preference in a dictionary as a type letter plus culture-invariant text. Setters go
 * through Put, which raises Dirty only on a real change; getters give the caller's default unless
 * the stored letter matches their type. Save here only clears Dirty, so a derived store overrides
 * it to write Values out.
 */
using System.Globalization;

namespace Bounce.Engine.Core;

/// <summary>A preferences store that lives only in memory (headless runs without a data folder, tests).</summary>
public class MemoryPreferencesStore : IPreferencesStore
{
    /// <summary>Stored value with its type, as a file-backed store keeps it.</summary>
    protected readonly record struct Value(char Type, string Text);

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive.
    /// </summary>
    protected readonly Dictionary<string, Value> Values = new(StringComparer.Ordinal);

    /// <summary>True when something changed since the last save.</summary>
    public bool Dirty { get; protected set; }

    public int Count => Values.Count;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Type == 's' ? v.Text : defaultValue;

    /// <summary>
    /// After SetFloat("x", 2f) the entry's letter is 'f', so GetInt("x", 7) gives 7; unparsable
    /// text also gives the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Type == 'i' && int.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Type == 'f' && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    /// <summary>
    /// Null is stored as empty text, so HasKey is true afterwards.
    /// </summary>
    public void SetString(string key, string value) => Put(key, new Value('s', value ?? ""));
    public void SetInt(string key, int value) => Put(key, new Value('i', value.ToString(CultureInfo.InvariantCulture)));
    public void SetFloat(string key, float value) => Put(key, new Value('f', value.ToString("R", CultureInfo.InvariantCulture)));

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key) { if (Values.Remove(key)) Dirty = true; }

    public void DeleteAll() { if (Values.Count > 0) { Values.Clear(); Dirty = true; } }

    public virtual void Save() => Dirty = false;

    private void Put(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Equality covers letter and text: SetInt 1 over the string "1" still replaces it and
        // raises Dirty.
        if (Values.TryGetValue(key, out var old) && old == v) return;
        Values[key] = v;
        Dirty = true;
    }
}
