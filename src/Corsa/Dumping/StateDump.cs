/*
 * Walks a host from its scenes down to single field values and streams what it finds through one
 * Utf8JsonWriter, which is handed from method to method. WriteFile builds on ToJson, which goes
 * through scenes, object trees and components until WriteValue picks a form for each field. Fixed
 * keys come out in alphabetical order only because the calls are written in that order, so a new
 * key must go in its sorted place; reflected fields are sorted in code. The one state kept between
 * dumps is the field list per component type, guarded by a lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Corsa.Engine.Hosting;

namespace Corsa.Dumping;

/// <summary>The state of a host as JSON: the scene, frame, clocks, the whole store and every object with its
/// components' public fields. Keys are sorted and numbers written the same way every time, so two dumps of the
/// same state are equal as text and a diff of two dumps shows what changed.</summary>
public static class StateDump
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static string ToJson(GameHost host)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            Write(w, host);
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    public static void WriteFile(GameHost host, string path)
    {
        // GetFullPath comes first so that a bare name such as dump.json yields the current folder;
        // a root path yields null and skips the creation.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Written without a byte order mark, replacing any file already there.
        File.WriteAllText(path, ToJson(host), new UTF8Encoding(false));
    }

    static void Write(Utf8JsonWriter w, GameHost host)
    {
        w.WriteStartObject();
        // Top-level keys in alphabetical order like every other object.
        w.WriteNumber("frame", host.Time.frameCount);
        w.WriteStartArray("objects");
        // Both scenes go into the same flat array, the active one first; with no active scene,
        // just the persistent objects are listed.
        if (host.ActiveScene != null) WriteScene(w, host.ActiveScene);
        WriteScene(w, host.Persistent);
        w.WriteEndArray();
        w.WriteString("scene", host.Scenes.activeSceneName);
        w.WriteStartObject("store");
        foreach (var kv in host.Store.Entries())
        {
            // Ints stay numbers and the rest becomes text, so 5 and "5" remain distinct in a diff;
            // a null value is written as JSON null.
            if (kv.Value is int i) w.WriteNumber(kv.Key, i);
            else w.WriteString(kv.Key, kv.Value?.ToString());
        }
        w.WriteEndObject();
        w.WritePropertyName("time");
        Num(w, host.Time.time);
        w.WriteEndObject();
    }

    /// <summary>
    /// Starts from roots alone because WriteTree reaches the children; taking them from the scene's
    /// list as well would write them twice.
    /// </summary>
    static void WriteScene(Utf8JsonWriter w, Scene scene)
    {
        // Roots in scene order, each followed by its children depth first.
        foreach (var go in scene.Objects)
            if (go.transform.parent == null && !go.IsDestroyed) WriteTree(w, go);
    }

    static void WriteTree(Utf8JsonWriter w, GameObject go)
    {
        WriteObject(w, go);
        // Children become further entries of the same array, not nested ones. A destroyed child is
        // left out with everything below it.
        foreach (var child in go.transform.Children)
            if (!child.IsDestroyed) WriteTree(w, child.gameObject);
    }

    static void WriteObject(Utf8JsonWriter w, GameObject go)
    {
        w.WriteStartObject();
        w.WriteBoolean("active", go.activeInHierarchy);
        w.WriteBoolean("activeSelf", go.activeSelf);
        w.WriteStartArray("components");
        foreach (var c in go.Components)
            if (!c.IsDestroyed) WriteComponent(w, c);
        w.WriteEndArray();
        w.WriteString("name", go.name);
        w.WriteString("path", go.Path);
        w.WritePropertyName("position");
        WriteVector(w, go.transform.position);
        w.WriteString("tag", go.tag);
        w.WriteEndObject();
    }

    static void WriteComponent(Utf8JsonWriter w, Component c)
    {
        var fields = FieldsOf(c.GetType());
        w.WriteStartObject();
        w.WriteBoolean("enabled", EnabledOf(c));
        w.WriteStartObject("fields");
        foreach (var f in fields)
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(c), 0);
        }
        w.WriteEndObject();
        w.WriteString("type", c.GetType().Name);
        w.WriteEndObject();
    }

    /// <summary>
    /// Behaviours answer directly; other components are searched for a public bool field, then a
    /// readable bool property, named "enabled". One with neither counts as enabled.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole.GameClasses)]
    static bool EnabledOf(Component c)
    {
        if (c is Behaviour b) return b.enabled;
        var f = c.GetType().GetField("enabled", BindingFlags.Public | BindingFlags.Instance);
        if (f != null && f.FieldType == typeof(bool)) return (bool)f.GetValue(c)!;
        var p = c.GetType().GetProperty("enabled", BindingFlags.Public | BindingFlags.Instance);
        if (p != null && p.PropertyType == typeof(bool) && p.GetMethod != null) return (bool)p.GetValue(c)!;
        return true;
    }

    /// <summary>Public instance fields the component's own classes declare (not the engine's base classes), sorted by name.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole.GameClasses)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole.GameClasses)]
    static FieldInfo[] FieldsOf(Type t)
    {
        // Held across lookup and fill, since a Dictionary cannot be read while another thread
        // writes to it. Callers share the cached array and must not change it.
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Climbs from the concrete type to the first engine base. DeclaredOnly keeps an
            // inherited field from being listed again at each level, and "enabled" is skipped
            // because WriteComponent writes it separately.
            for (var k = t; k != null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(EngineObject); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                    if (f.Name != "enabled") list.Add(f);
            // Reflection promises no order, and ordinal comparison gives the same one under any
            // culture: "Z" sorts before "a".
            list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
            var arr = list.ToArray();
            fieldCache[t] = arr;
            return arr;
        }
    }

    static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        Num(w, v.X); Num(w, v.Y); Num(w, v.Z);
        w.WriteEndArray();
    }

    /// <summary>
    /// JSON has no NaN or infinity and the writer throws on them, so they become strings such as
    /// "NaN". Floats keep their own overload because widening 0.1f to double would print
    /// 0.10000000149011612.
    /// </summary>
    static void Num(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    static void Num(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Plain values as they are, vectors and colours as arrays, references as object paths,
    /// lists as arrays of those, anything else by its name.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole.GameClasses)]
    static void WriteValue(Utf8JsonWriter w, object? v, int depth)
    {
        // These cases must precede the general branches below: a vector would otherwise be written
        // as an object of fields, and inside a list merely by its type name.
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case float f: Num(w, f); return;
            case double d: Num(w, d); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vector2 v2: w.WriteStartArray(); Num(w, v2.X); Num(w, v2.Y); w.WriteEndArray(); return;
            case Vector3 v3: WriteVector(w, v3); return;
            case Quaternion q: w.WriteStartArray(); Num(w, q.X); Num(w, q.Y); Num(w, q.Z); Num(w, q.W); w.WriteEndArray(); return;
            case Color c: w.WriteStartArray(); Num(w, c.r); Num(w, c.g); Num(w, c.b); Num(w, c.a); w.WriteEndArray(); return;
            // A reference that is no longer alive is written as null, and an object outside any
            // scene is marked by prefix: "template:Coin".
            case GameObject go: if (go.IsAlive()) w.WriteStringValue(go.scene == null ? "template:" + go.name : go.Path); else w.WriteNullValue(); return;
            case Component comp:
                if (!comp.IsAlive()) { w.WriteNullValue(); return; }
                var owner = comp.gameObject;
                // The type name tells apart components on one object, as in "template:Coin:Mover".
                w.WriteStringValue((owner.scene == null ? "template:" + owner.name : owner.Path) + ":" + comp.GetType().Name);
                return;
        }
        var type = v.GetType();
        // Catches the remaining number types, such as byte, uint and decimal; invariant culture
        // keeps the decimal point that raw JSON needs.
        if (type.IsPrimitive || v is decimal) { w.WriteRawValue(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)!); return; }
        // Depth is 0 for a component's own field and 1 inside a list or struct, so expansion stops
        // after one level: an int[][] with two rows gives ["Int32[]","Int32[]"].
        if (v is IList list && depth == 0)
        {
            w.WriteStartArray();
            foreach (var item in list) WriteValue(w, item, depth + 1);
            w.WriteEndArray();
            return;
        }
        // Structs without a case of their own open up by public field, again for one level only.
        if (type.IsValueType && depth == 0)
        {
            w.WriteStartObject();
            var fs = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
            Array.Sort(fs, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
            foreach (var f in fs) { w.WritePropertyName(f.Name); WriteValue(w, f.GetValue(v), depth + 1); }
            w.WriteEndObject();
            return;
        }
        // Other objects are never entered, so references that form a cycle cannot cause endless
        // recursion.
        w.WriteStringValue(NameOf(v) ?? type.Name);
    }

    /// <summary>The public string <c>name</c> of assets (materials, sprites, clips, meshes), if they have one.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole.GameClasses)]
    static string? NameOf(object v)
    {
        var t = v.GetType();
        var f = t.GetField("name", BindingFlags.Public | BindingFlags.Instance);
        // A string field settles the answer even when it holds null; the property is not tried
        // then, and the caller falls back to the type name.
        if (f?.FieldType == typeof(string)) return f.GetValue(v) as string;
        var p = t.GetProperty("name", BindingFlags.Public | BindingFlags.Instance);
        // An indexer would need arguments to be read, hence the check for index parameters.
        if (p?.PropertyType == typeof(string) && p.GetMethod != null && p.GetIndexParameters().Length == 0) return p.GetValue(v) as string;
        return null;
    }
}
