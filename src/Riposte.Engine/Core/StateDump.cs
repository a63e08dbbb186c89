/*
 * Serialises a world to compact JSON through reflection over its components. WriteFile and ToJson
 * both go through Write, which emits the header and then calls WriteObject for each root; that
 * method recurses into children but keeps all objects in one flat array. For each component,
 * MembersOf supplies an ordered member list, Member.TryRead fetches each value and WritePlain
 * picks its JSON form. Member lists are built once per type and kept in a static cache shared by
 * all worlds, guarded by a lock. Output order must depend only on the world and the type
 * declarations, or comparisons between runs break.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Core;

/// <summary>
/// Writes a world's state as one JSON object, so two runs of the same script can be compared byte for byte:
/// frame, time, scenes, then every object in hierarchy order with its transform and the plain values of its components.
/// </summary>
public static class StateDump
{
    /// <summary>
    /// Keyed by the concrete component type; read and written only while Gate is held, since dumps
    /// of different worlds may share it.
    /// </summary>
    static readonly Dictionary<Type, Member[]> MembersByType = new();
    static readonly object Gate = new();

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // Names and texts stay readable (Chinese included); the output is a file, never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes the dump through a temporary file, so a failed write leaves any earlier dump at the path as it was.</summary>
    public static void WriteFile(World world, string path) => SafeFile.Write(path, stream => Write(world, stream));

    /// <summary>
    /// Gives the same text as Write, including the final newline.
    /// </summary>
    public static string ToJson(World world)
    {
        using var ms = new MemoryStream();
        Write(world, ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    public static void Write(World world, Stream stream)
    {
        // Disposing the writer flushes its buffered JSON into the stream, so this block must end
        // before the newline is appended. The stream itself stays open and remains the caller's to
        // close.
        using (var w = new Utf8JsonWriter(stream, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", world.Time.FrameCount);
            w.WritePropertyName("time");
            WriteDouble(w, world.Time.TimeAsDouble);
            w.WritePropertyName("timeScale");
            WriteFloat(w, world.Time.TimeScale);
            w.WriteStartArray("scenes");
            foreach (Scene s in world.Scenes.Loaded) w.WriteStringValue(s.Name);
            w.WriteEndArray();
            w.WriteStartArray("objects");
            // One counter table serves all scenes, so roots with the same name in two scenes still
            // get different paths.
            var seenPaths = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (Scene s in world.Scenes.Loaded)
                foreach (GameObject root in s.RootObjects)
                    WriteObject(w, root, null, seenPaths);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
    }

    /// <summary>
    /// Writes the object, then its descendants as later entries of the same array, parents before
    /// children. The nesting can be read back only from the paths.
    /// </summary>
    static void WriteObject(Utf8JsonWriter w, GameObject g, string? parentPath, Dictionary<string, int> seenPaths)
    {
        // Returning here also leaves out the whole subtree below a destroyed object.
        if (g.IsDestroyed) return;
        string path = parentPath is null ? g.Name : parentPath + "/" + g.Name;
        string unique = path;
        // The table holds how often a path has been met. Two siblings B under A come out as "A/B"
        // and "A/B#2", numbered in visiting order, so reordering siblings changes which one gets
        // the suffix.
        if (seenPaths.TryGetValue(path, out int n))
        {
            seenPaths[path] = n + 1;
            unique = path + "#" + (n + 1);
        }
        else seenPaths[path] = 1;

        Transform t = g.Transform;
        w.WriteStartObject();
        w.WriteString("path", unique);
        w.WriteString("tag", g.Tag);
        string layer = Layers.LayerToName(g.Layer);
        // A layer without a name is written as its number, in invariant culture so the machine's
        // locale cannot alter the dump.
        w.WriteString("layer", layer.Length > 0 ? layer : g.Layer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        w.WriteBoolean("active", g.ActiveInHierarchy);
        w.WritePropertyName("position");
        WriteVector(w, t.Position);
        w.WritePropertyName("rotation");
        WriteQuaternion(w, t.Rotation);
        // Unlike position and rotation above, which are world values, this is the scale relative
        // to the parent.
        w.WritePropertyName("scale");
        WriteVector(w, t.LocalScale);
        // The velocity key is present only for objects with a live Rigidbody; readers must not
        // expect it everywhere.
        if (TryGetVelocity(g, out Vector3 velocity))
        {
            w.WritePropertyName("velocity");
            WriteVector(w, velocity);
        }
        w.WriteStartObject("components");
        Dictionary<string, int>? seenTypes = null;
        foreach (Component c in g.Components)
        {
            if (c.IsDestroyed) continue;
            string key = c.GetType().Name;
            seenTypes ??= new Dictionary<string, int>(StringComparer.Ordinal);
            // Keys use the short type name, so a second component of that name on this object
            // becomes "Name#2". Without the suffix the JSON object would hold duplicate keys.
            if (seenTypes.TryGetValue(key, out int k))
            {
                seenTypes[key] = k + 1;
                key = key + "#" + (k + 1);
            }
            else seenTypes[key] = 1;
            w.WriteStartObject(key);
            foreach (Member m in MembersOf(c.GetType()))
            {
                // The value is read before the property name is written; a getter that throws
                // would otherwise leave a name with no value behind it.
                if (!m.TryRead(c, out object? value)) continue;
                w.WritePropertyName(m.Name);
                WritePlain(w, value);
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();

        // Children receive the plain path, not the numbered one. If both B objects under A have a
        // child C, the entries are "A/B/C" and "A/B/C#2".
        foreach (Transform child in t.Children) WriteObject(w, child.GameObject, path, seenPaths);
    }

    static bool TryGetVelocity(GameObject g, out Vector3 velocity)
    {
        Rigidbody? body = g.GetComponent<Rigidbody>();
        if (body is null || body.IsDestroyed)
        {
            velocity = default;
            return false;
        }
        velocity = body.Velocity;
        return true;
    }

    // ---- component members ----

    sealed class Member
    {
        public required string Name;
        public FieldInfo? Field;
        public PropertyInfo? Property;
        public PropertyInfo? WrappedValue;   // the member holds a wrapper; its Value is written

        /// <summary>
        /// Reflection wraps an exception thrown by a getter in TargetInvocationException, and only
        /// that is caught; other failures propagate and abort the dump. A null wrapper is not
        /// unwrapped and counts as a successful read of null.
        /// </summary>
        public bool TryRead(object owner, out object? value)
        {
            try
            {
                value = Field is not null ? Field.GetValue(owner) : Property!.GetValue(owner);
                if (WrappedValue is not null && value is not null) value = WrappedValue.GetValue(value);
                return true;
            }
            catch (TargetInvocationException)
            {
                value = null;
                return false;   // a property that throws is left out
            }
        }
    }

    /// <summary>
    /// Builds the member list level by level, from the topmost base class down to the type itself,
    /// then caches it. The lock is held for the whole build, so a type is examined once even when
    /// several threads ask for it.
    /// </summary>
    static Member[] MembersOf(Type type)
    {
        lock (Gate)
        {
            if (MembersByType.TryGetValue(type, out Member[]? cached)) return cached;
            var levels = new List<Type>();
            for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType) levels.Add(t);
            levels.Reverse();   // base class members first

            var result = new List<Member>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            // DeclaredOnly makes each level return just its own members, which is what lets the
            // base-first order hold.
            const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (Type level in levels)
            {
                var rows = new List<(int group, int token, Member member)>();
                if (level == typeof(Component))
                {
                    // Of the base class only the enabled flag is state; the rest repeats the object.
                    PropertyInfo enabled = typeof(Component).GetProperty(nameof(Component.Enabled))!;
                    rows.Add((0, 0, new Member { Name = enabled.Name, Property = enabled }));
                }
                else
                {
                    foreach (FieldInfo f in level.GetFields(Declared))
                        if (Classify(f.FieldType, out PropertyInfo? wrapped))
                            rows.Add((0, f.MetadataToken, new Member { Name = f.Name, Field = f, WrappedValue = wrapped }));
                    foreach (PropertyInfo p in level.GetProperties(Declared))
                    {
                        // Properties without a public getter and indexers are skipped, as neither
                        // can be read from the owner alone.
                        if (p.GetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
                        if (!Classify(p.PropertyType, out PropertyInfo? wrapped)) continue;
                        // An auto-property sorts with the fields, where its backing field was declared.
                        FieldInfo? backing = level.GetField($"<{p.Name}>k__BackingField", BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly);
                        // Group 0 holds fields and auto-properties, group 1 computed properties.
                        // An auto-property uses its backing field's token because field and
                        // property tokens come from different metadata tables and cannot be
                        // compared with each other.
                        rows.Add(backing is not null
                            ? (0, backing.MetadataToken, new Member { Name = p.Name, Property = p, WrappedValue = wrapped })
                            : (1, p.MetadataToken, new Member { Name = p.Name, Property = p, WrappedValue = wrapped }));
                    }
                }
                // Reflection promises no order for the members it returns, so they are sorted
                // explicitly by group and then by token.
                rows.Sort((a, b) => a.group != b.group ? a.group.CompareTo(b.group) : a.token.CompareTo(b.token));
                // The first member of a name wins, so one redeclared in a derived class keeps its
                // base position and appears once. An overridden property still yields the derived
                // value, because the base getter is called virtually.
                foreach (var row in rows)
                    if (names.Add(row.member.Name)) result.Add(row.member);
            }
            Member[] arr = result.ToArray();
            MembersByType[type] = arr;
            return arr;
        }
    }

    /// <summary>True for a plain type, or a holder of one plain value (then <paramref name="wrapped"/> is its Value property).</summary>
    static bool Classify(Type type, out PropertyInfo? wrapped)
    {
        wrapped = null;
        // This test comes before the search for a Value property, so a nullable such as int?
        // counts as plain and is not treated as a wrapper.
        if (IsPlain(type)) return true;
        if (type.IsPointer || type.IsByRef || type.IsByRefLike || type.IsArray) return false;
        PropertyInfo? value = type.GetProperty("Value", BindingFlags.Public | BindingFlags.Instance);
        // Only one level is unwrapped: a holder whose Value is itself a holder is rejected, and so
        // the member is left out of the dump.
        if (value is null || value.GetMethod is null || value.GetIndexParameters().Length > 0 || !IsPlain(value.PropertyType)) return false;
        wrapped = value;
        return true;
    }

    static bool IsPlain(Type type)
    {
        Type? inner = Nullable.GetUnderlyingType(type);
        if (inner is not null) type = inner;
        // Reflection reports IntPtr and UIntPtr as primitive, so they have to be excluded by name.
        // A type added here should also get a case in WritePlain, or it falls back to its ToString
        // text.
        return type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr)
            || type.IsEnum
            || type == typeof(string) || type == typeof(decimal)
            || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion);
    }

    // ---- values ----

    static void WritePlain(Utf8JsonWriter w, object? v)
    {
        // Values arrive boxed, and a boxed nullable is either null or its underlying value, so no
        // nullable cases are needed. Boxed enums do not match the integer cases and are written by
        // name.
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case char ch: w.WriteStringValue(ch.ToString()); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case float f: WriteFloat(w, f); break;
            case double d: WriteDouble(w, d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case sbyte or short or int or long: w.WriteNumberValue(Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)); break;
            case byte or ushort or uint or ulong: w.WriteNumberValue(Convert.ToUInt64(v, System.Globalization.CultureInfo.InvariantCulture)); break;
            case Vector2 v2: w.WriteStartArray(); WriteFloat(w, v2.X); WriteFloat(w, v2.Y); w.WriteEndArray(); break;
            case Vector3 v3: WriteVector(w, v3); break;
            case Vector4 v4: w.WriteStartArray(); WriteFloat(w, v4.X); WriteFloat(w, v4.Y); WriteFloat(w, v4.Z); WriteFloat(w, v4.W); w.WriteEndArray(); break;
            case Quaternion q: WriteQuaternion(w, q); break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }

    static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        WriteFloat(w, v.X);
        WriteFloat(w, v.Y);
        WriteFloat(w, v.Z);
        w.WriteEndArray();
    }

    static void WriteQuaternion(Utf8JsonWriter w, Quaternion q)
    {
        w.WriteStartArray();
        WriteFloat(w, q.X);
        WriteFloat(w, q.Y);
        WriteFloat(w, q.Z);
        WriteFloat(w, q.W);
        w.WriteEndArray();
    }

    // JSON has no NaN or infinities: they are written as the strings "NaN", "Infinity", "-Infinity".
    static void WriteFloat(Utf8JsonWriter w, float f)
    {
        // The float overload keeps the short form: 0.1f is written as 0.1, while widening it to
        // double first would give 0.10000000149011612.
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }
}
