/*
 * Serialises a sheet to UTF-8 JSON by reflection, so a new row class needs no code here while its
 * column types are handled. ToJson writes the header properties and passes each row to
 * WriteObject, which hands field values to WriteValue; that calls back into WriteObject for nested
 * objects. Only public instance fields of a row are written, not its properties.
 */
using Bounce.Engine.Maths;
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Zentrik.Data;

/// <summary>Writes a sheet as the engine's data asset document: its registered type, its name and its rows.</summary>
/// <remarks>Vectors and colours are written as number lists, the wrappers as objects with their list.</remarks>
public static class SheetAssetWriter
{
    public static byte[] ToJson(IVSheetData sheet)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so it must be disposed, and thereby flushed, before the stream is
        // copied; copying inside this block could give cut-off JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteString("$type", sheet.GetType().Name);
            w.WriteString("$name", sheet.name);
            w.WritePropertyName("_rows");
            w.WriteStartArray();
            foreach (var row in Rows(sheet)) WriteObject(w, row);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Looks the property up by name, so renaming it on the sheet class would still compile and
    /// fail here at run time.
    /// </summary>
    private static IEnumerable Rows(IVSheetData sheet) =>
        (IEnumerable)sheet.GetType().GetProperty("rows", BindingFlags.Public | BindingFlags.Instance)!.GetValue(sheet)!;

    private static void WriteObject(Utf8JsonWriter w, object o)
    {
        w.WriteStartObject();
        // Base class fields first, so a row reads key first, then its columns in order.
        var chain = new List<Type>();
        // Inserting at the front turns the walk from derived to base around. DeclaredOnly below
        // then keeps an inherited field from being written once per level.
        for (var t = o.GetType(); t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                w.WritePropertyName(f.Name);
                WriteValue(w, f.GetValue(o));
            }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case byte b: w.WriteNumberValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            // The JSON writer throws on NaN and infinity; the sheets' own GetFloat has already
            // turned both into 0.
            case float f: w.WriteNumberValue(f); break;
            case Vector2 v2: Numbers(w, v2.X, v2.Y); break;
            case Vector3 v3: Numbers(w, v3.X, v3.Y, v3.Z); break;
            case Vector4 v4: Numbers(w, v4.X, v4.Y, v4.Z, v4.W); break;
            case Color c: Numbers(w, c.R, c.G, c.B, c.A); break;
            case Color32 c:
                w.WriteStartArray();
                w.WriteNumberValue(c.R); w.WriteNumberValue(c.G); w.WriteNumberValue(c.B); w.WriteNumberValue(c.A);
                w.WriteEndArray();
                break;
            case IList list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                break;
            // The wrappers land here: "1,2;3" read as a BaseIntListList becomes
            // {"list":[{"list":[1,2]},{"list":[3]}]}. A new scalar column type needs its own case
            // above, or it is written as an object too.
            default: WriteObject(w, v); break;
        }
    }

    private static void Numbers(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var x in values) w.WriteNumberValue(x);
        w.WriteEndArray();
    }
}
