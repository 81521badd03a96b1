/*
 * Reads the optional settings beside an image and writes the JSON stored for each sprite. The two
 * halves meet in a JsonElement: an importer reads the sidecar once, then passes either that
 * element or one entry of its "sprites" list to Write. Settings that are absent or of the wrong
 * shape give way to defaults, so the stored sprite has all its fields.
 */
using System.Text.Json;

namespace Bounce.AssetBuilder;

/// <summary>The stored form of a sprite: its texture (an asset of the same bundle), rectangle, pivot, border and scale.</summary>
internal static class SpriteSettings
{
    /// <summary>Reads the optional sidecar "NAME.png.json": {"pivot": [x, y], "border": [l, b, r, t], "pixelsPerUnit": n, "sprites": [...]}.</summary>
    public static JsonElement? ReadSidecar(string png, string shown)
    {
        var side = png + ".json";
        if (!File.Exists(side)) return null;
        // The clone outlives the document, which is disposed on return; without it the caller
        // would hold an element of a disposed document.
        try { using var doc = JsonDocument.Parse(File.ReadAllBytes(side)); return doc.RootElement.Clone(); }
        catch (JsonException e) { throw new BuildError(shown + ".json", $"not valid JSON: {e.Message}"); }
    }

    public static byte[] Write(string texture, int x, int y, int w, int h, JsonElement? settings)
    {
        using var ms = new MemoryStream();
        // The writer's block closes before the stream is read, because disposing the writer
        // flushes its buffered output into the stream.
        using (var j = new Utf8JsonWriter(ms))
        {
            j.WriteStartObject();
            j.WriteString("texture", texture);
            j.WriteStartArray("rect"); j.WriteNumberValue(x); j.WriteNumberValue(y); j.WriteNumberValue(w); j.WriteNumberValue(h); j.WriteEndArray();
            WriteFloats(j, "pivot", settings, new[] { 0.5f, 0.5f });
            WriteFloats(j, "border", settings, new[] { 0f, 0f, 0f, 0f });
            // Anything but a number, including a missing key, gives 100.
            float ppu = settings is { } s && s.ValueKind == JsonValueKind.Object && s.TryGetProperty("pixelsPerUnit", out var p) && p.ValueKind == JsonValueKind.Number ? p.GetSingle() : 100f;
            j.WriteNumber("pixelsPerUnit", ppu);
            j.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static void WriteFloats(Utf8JsonWriter j, string key, JsonElement? settings, float[] fallback)
    {
        j.WriteStartArray(key);
        // The fallback also fixes the length: a "pivot" of three numbers is ignored as a whole and
        // 0.5, 0.5 is written.
        if (settings is { } s && s.ValueKind == JsonValueKind.Object && s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == fallback.Length)
            foreach (var x in v.EnumerateArray()) j.WriteNumberValue(x.GetSingle());
        else foreach (var f in fallback) j.WriteNumberValue(f);
        j.WriteEndArray();
    }
}
