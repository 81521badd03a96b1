/*
 * Converts parsed JSON into .NET values by reflection. Fill sets one member per JSON property, and
 * Read picks the conversion, mostly by the declared type first and then by the JSON's own shape;
 * the two call each other for nested plain data. References to scene objects or assets are cut
 * into path and part here, then handed to the IReferenceResolver. Two arguments travel down the
 * recursion: depth, which limits nesting, and where, which grows to something like "x.Items[2]" so
 * that an error names the exact spot.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>Reads JSON values into members of the types registered code declares.</summary>
public static class ValueReader
{
    /// <summary>
    /// Depth 32 is still read and 33 throws, so runaway nesting ends in a BundleFormatException
    /// instead of exhausting the stack.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>Sets every member named in <paramref name="json"/> except the keys to skip.</summary>
    public static void Fill(object target, TypeShape shape, JsonElement json, IReferenceResolver refs, string where, ReadOnlySpan<string> skip = default, int depth = 0)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new BundleFormatException($"{where}: expected an object of fields.");
        foreach (var p in json.EnumerateObject())
        {
            // Skipped keys are tested before the lookup, because a key without a matching member
            // would otherwise throw.
            if (Contains(skip, p.Name)) continue;
            var m = shape.Find(p.Name)
                ?? throw new BundleFormatException($"{where}: {shape.Type.Name} has no field '{p.Name}'.");
            // Values are set as they are read: a key given twice leaves the last value, members
            // not named keep what they had, and an error halfway leaves the earlier members
            // already set.
            m.Set(target, Read(p.Value, m.ValueType, refs, $"{where}.{m.Name}", depth + 1));
        }
    }

    /// <summary>
    /// Ignores case. The default span is empty, so a caller that passes no skip list skips nothing.
    /// </summary>
    private static bool Contains(ReadOnlySpan<string> set, string name)
    {
        foreach (var s in set) if (string.Equals(s, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Returns the value boxed, or null where the type allows it. The order of the tests matters:
    /// each type is claimed by the first branch that fits, and the later branches rely on the
    /// earlier ones having returned.
    /// </summary>
    public static object? Read(JsonElement e, Type type, IReferenceResolver refs, string where, int depth = 0)
    {
        if (depth > MaxDepth) throw new BundleFormatException($"{where}: values nest too deeply.");
        var nullable = Nullable.GetUnderlyingType(type);
        // Unwrapping T? uses up no JSON level, so depth stays the same. A boxed T can be assigned
        // to a T? member as it is.
        if (nullable is not null)
            return e.ValueKind == JsonValueKind.Null ? null : Read(e, nullable, refs, where, depth);
        try
        {
            if (type == typeof(string)) return e.ValueKind == JsonValueKind.Null ? null : e.GetString() ?? throw Bad(where, "text");
            if (type == typeof(bool)) return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad(where, "true or false") };
            if (type.IsEnum) return ReadEnum(e, type, where);
            if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(e, type, where);
            // Matched ahead of the general struct branches, so the list must have exactly the
            // component count: [1, 2] is a Vector2 but fails for a Vector3. A Quaternion is
            // written x, y, z, w.
            if (type == typeof(Vector2)) { var f = Floats(e, 2, where); return new Vector2(f[0], f[1]); }
            if (type == typeof(Vector3)) { var f = Floats(e, 3, where); return new Vector3(f[0], f[1], f[2]); }
            if (type == typeof(Vector4)) { var f = Floats(e, 4, where); return new Vector4(f[0], f[1], f[2], f[3]); }
            if (type == typeof(Quaternion)) { var f = Floats(e, 4, where); return new Quaternion(f[0], f[1], f[2], f[3]); }
            if (type.IsArray) return ReadArray(e, type.GetElementType()!, refs, where, depth);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(e, type, refs, where, depth);
            // Arrays and lists have been dealt with above, so null for them has already failed
            // with "expected a list"; other reference types accept it here.
            if (e.ValueKind == JsonValueKind.Null)
                return type.IsValueType ? throw Bad(where, "a value") : null;
            // From here on "ref" and "asset" are reserved keys: an object holding either is taken
            // as a reference before it can be read as plain data, and "ref" wins if both are
            // present.
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var r)) return ReadInTree(r, type, refs, where);
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out var a)) return ReadAssetRef(a, type, refs, where);
            // Scene types can only be pointed to, so any other JSON for them stops here with the
            // two accepted forms in the message.
            if (IsSceneType(type)) throw Bad(where, "a {\"ref\": ...} or {\"asset\": ...} reference");
            if (type.IsValueType && e.ValueKind == JsonValueKind.Array) return ReadStructFromArray(e, type, refs, where, depth);
            if (type.IsValueType && e.ValueKind == JsonValueKind.Number) return ReadStructFromNumber(e, type, refs, where, depth);
            if (e.ValueKind == JsonValueKind.Object && IsPlainData(type)) return ReadNested(e, type, refs, where, depth);
            throw new BundleFormatException($"{where}: a {type.Name} cannot be written in content.");
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException)
        {
            // JsonElement's getters throw InvalidOperationException for the wrong kind and
            // FormatException for a number that does not fit; neither knows the location, so it is
            // added here.
            throw new BundleFormatException($"{where}: {ex.Message}", ex);
        }
    }

    private static bool IsSceneType(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t);

    /// <summary>
    /// Admits only types that ReadNested can create: structs, and concrete classes with a public
    /// parameterless constructor. Anything derived from EngineObject is refused and has to come
    /// through a reference.
    /// </summary>
    private static bool IsPlainData(Type t) =>
        !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t) && !typeof(EngineObject).IsAssignableFrom(t)
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null);

    private static object ReadNested(JsonElement e, Type type, IReferenceResolver refs, string where, int depth)
    {
        var obj = Activator.CreateInstance(type)!;
        // A struct is filled inside its box, and that same box is returned; unboxing it first
        // would send the writes to a copy. Depth is passed unchanged because Fill adds the level
        // itself.
        Fill(obj, TypeShape.Of(type), e, refs, where, default, depth);
        return obj;
    }

    /// <summary>Small structs are written as a list of their constructor's arguments: colours [r, g, b, a], ranges [min, max].</summary>
    private static object ReadStructFromArray(JsonElement e, Type type, IReferenceResolver refs, string where, int depth)
    {
        int n = e.GetArrayLength();
        foreach (var ctor in type.GetConstructors())
        {
            var ps = ctor.GetParameters();
            int required = ps.Count(p => !p.HasDefaultValue);
            // Takes the first constructor whose parameter count fits, without comparing types.
            // With (r, g, b, a = 1), three are required, so [1, 0, 0] fits and a becomes 1, while
            // [1, 0] does not. A constructor taking only the struct itself is passed over, since
            // its argument would be the same type again.
            if (n < required || n > ps.Length || (ps.Length == 1 && ps[0].ParameterType == type)) continue;
            var args = new object?[ps.Length];
            for (int i = 0; i < ps.Length; i++)
                args[i] = i < n ? Read(e[i], ps[i].ParameterType, refs, $"{where}[{i}]", depth + 1) : ps[i].DefaultValue;
            return ctor.Invoke(args);
        }
        throw new BundleFormatException($"{where}: a {type.Name} cannot be written as a list of {n} values.");
    }

    /// <summary>A struct made from one number (a range whose ends are equal).</summary>
    private static object ReadStructFromNumber(JsonElement e, Type type, IReferenceResolver refs, string where, int depth)
    {
        foreach (var ctor in type.GetConstructors())
        {
            var ps = ctor.GetParameters();
            // The first constructor with a single primitive parameter is used, and the number is
            // read as that parameter's type.
            if (ps.Length == 1 && ps[0].ParameterType.IsPrimitive) return ctor.Invoke(new[] { Read(e, ps[0].ParameterType, refs, where, depth + 1) });
        }
        throw new BundleFormatException($"{where}: a {type.Name} cannot be written as a number.");
    }

    /// <summary>
    /// The getter must match the type exactly because the result is boxed. Values that do not fit,
    /// such as 300 for a byte or 1.5 for an int, throw FormatException, which Read rewraps with the
    /// path.
    /// </summary>
    private static object ReadNumber(JsonElement e, Type type, string where)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Bad(where, "a number");
        if (type == typeof(float)) return e.GetSingle();
        if (type == typeof(double)) return e.GetDouble();
        if (type == typeof(int)) return e.GetInt32();
        if (type == typeof(uint)) return e.GetUInt32();
        if (type == typeof(long)) return e.GetInt64();
        if (type == typeof(ulong)) return e.GetUInt64();
        if (type == typeof(short)) return e.GetInt16();
        if (type == typeof(ushort)) return e.GetUInt16();
        if (type == typeof(byte)) return e.GetByte();
        if (type == typeof(sbyte)) return e.GetSByte();
        if (type == typeof(decimal)) return e.GetDecimal();
        // Primitives without a getter above, such as char, end here.
        throw new BundleFormatException($"{where}: a {type.Name} cannot be written in content.");
    }

    private static object ReadEnum(JsonElement e, Type type, string where)
    {
        // TryParse also accepts digits and comma-separated names, so IsDefined then rejects text
        // whose value has no name of its own.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), true, out var v) && Enum.IsDefined(type, v!)) return v!;
        // Numbers are not compared with the defined names, so a combination of flags can be
        // written this way.
        if (e.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, e.GetInt64());
        throw new BundleFormatException($"{where}: '{e}' is not one of {string.Join(", ", Enum.GetNames(type))}.");
    }

    private static float[] Floats(JsonElement e, int n, string where)
    {
        // The count is checked before anything is read, so the array is always filled completely.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) throw Bad(where, $"a list of {n} numbers");
        var f = new float[n];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw Bad(where, $"a list of {n} numbers");
            f[i++] = x.GetSingle();
        }
        return f;
    }

    private static Array ReadArray(JsonElement e, Type element, IReferenceResolver refs, string where, int depth)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Bad(where, "a list");
        var arr = Array.CreateInstance(element, e.GetArrayLength());
        int i = 0;
        foreach (var x in e.EnumerateArray()) { arr.SetValue(Read(x, element, refs, $"{where}[{i}]", depth + 1), i); i++; }
        return arr;
    }

    private static IList ReadList(JsonElement e, Type listType, IReferenceResolver refs, string where, int depth)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Bad(where, "a list");
        var element = listType.GetGenericArguments()[0];
        // The int argument selects List<T>'s capacity constructor: the list starts empty with room
        // for all elements. The non-generic IList lets Add work for any element type.
        var list = (IList)Activator.CreateInstance(listType, e.GetArrayLength())!;
        int i = 0;
        foreach (var x in e.EnumerateArray()) list.Add(Read(x, element, refs, $"{where}[{i++}]", depth + 1));
        return list;
    }

    private static object? ReadInTree(JsonElement r, Type type, IReferenceResolver refs, string where)
    {
        // The "ref" branch in Read runs for any type that gets that far, so the target type is
        // checked here.
        if (!IsSceneType(type)) throw new BundleFormatException($"{where}: a {type.Name} cannot point into the tree.");
        // JSON null gives a null string and the error below; other kinds make GetString throw,
        // which Read rewraps.
        var text = r.GetString() ?? throw Bad(where, "a path");
        int hash = text.IndexOf('#');
        // "Door/Hinge#Light" gives the path "Door/Hinge" and comp "Light"; without '#', comp is
        // null.
        string path = hash < 0 ? text : text[..hash];
        string? comp = hash < 0 ? null : text[(hash + 1)..];
        return refs.ResolveInTree(path, comp, type, where);
    }

    private static object? ReadAssetRef(JsonElement a, Type type, IReferenceResolver refs, string where)
    {
        var text = a.GetString() ?? throw Bad(where, "an asset path");
        SplitAssetRef(text, out var path, out var part);
        // The wanted type is not checked here but passed on to the resolver.
        return refs.ResolveAsset(path, part, type, where);
    }

    /// <summary>Splits "Assets/X.prefab#part" into its path and part (null when absent).</summary>
    public static void SplitAssetRef(string text, out string path, out string? part)
    {
        // Only the first '#' splits, so "a#b#c" gives "a" and "b#c". A trailing '#' counts as no
        // part.
        int hash = text.IndexOf('#');
        path = hash < 0 ? text : text[..hash];
        part = hash < 0 ? null : text[(hash + 1)..];
        if (part is { Length: 0 }) part = null;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Bad(...) inside
    /// expressions.
    /// </summary>
    private static BundleFormatException Bad(string where, string expected) => new($"{where}: expected {expected}.");
}
