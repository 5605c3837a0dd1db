using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Loopship.Save;

/// <summary>
/// JSON text of the save images, both ways. One member per public field, named as the field, in declaration order;
/// unsigned words as unsigned numbers; floats widened to double; absent texts and arrays as null; every array (byte
/// arrays too) as a JSON array. Reading starts from an empty image, skips unknown members, leaves missing ones empty,
/// keeps the written array lengths and accepts, for a 64-bit unsigned word, a signed 64-bit number with the same bits.
/// </summary>
public static class SaveJson
{
    private sealed class Plan
    {
        public required FieldInfo[] Fields;
        public required Dictionary<string, FieldInfo> ByName;
        public required Func<object> Create;
        /// <summary>Per field, a writer of its value when it is a number or a truth value (read without boxing).</summary>
        public required Action<Utf8JsonWriter, object>?[] WriteScalar;
    }

    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = true,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 16,
    };

    private static Plan GetPlan(Type t) => Plans.GetOrAdd(t, static type =>
    {
        // Declaration order: metadata tokens of one type's fields rise in the order they are declared.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .OrderBy(f => f.MetadataToken)
            .ToArray();
        var ctor = type.GetConstructor(Type.EmptyTypes)
                   ?? throw new InvalidOperationException($"{type.Name} needs a public parameterless constructor");
        return new Plan
        {
            Fields = fields,
            ByName = fields.ToDictionary(f => f.Name, StringComparer.Ordinal),
            Create = () => ctor.Invoke(null),
            WriteScalar = fields.Select(ScalarWriter).ToArray(),
        };
    });

    // The scalar writers, one per field type, as WriteValue writes that type.
    private static void Scalar(Utf8JsonWriter w, byte v) => w.WriteNumberValue((uint)v);
    private static void Scalar(Utf8JsonWriter w, sbyte v) => w.WriteNumberValue((int)v);
    private static void Scalar(Utf8JsonWriter w, short v) => w.WriteNumberValue((int)v);
    private static void Scalar(Utf8JsonWriter w, ushort v) => w.WriteNumberValue((uint)v);
    private static void Scalar(Utf8JsonWriter w, int v) => w.WriteNumberValue(v);
    private static void Scalar(Utf8JsonWriter w, uint v) => w.WriteNumberValue(v);
    private static void Scalar(Utf8JsonWriter w, long v) => w.WriteNumberValue(v);
    private static void Scalar(Utf8JsonWriter w, ulong v) => w.WriteNumberValue(v);
    private static void Scalar(Utf8JsonWriter w, bool v) => w.WriteBooleanValue(v);
    private static void Scalar(Utf8JsonWriter w, float v) => WriteFloat(w, v);
    private static void Scalar(Utf8JsonWriter w, double v) => WriteDouble(w, v);

    // (w, record) => Scalar(w, ((T)record).field) for a field of a scalar type; null for any other field.
    private static Action<Utf8JsonWriter, object>? ScalarWriter(FieldInfo f)
    {
        var scalar = typeof(SaveJson).GetMethod(nameof(Scalar), BindingFlags.NonPublic | BindingFlags.Static,
            [typeof(Utf8JsonWriter), f.FieldType]);
        if (scalar is null) return null;
        var w = System.Linq.Expressions.Expression.Parameter(typeof(Utf8JsonWriter), "w");
        var record = System.Linq.Expressions.Expression.Parameter(typeof(object), "record");
        var value = System.Linq.Expressions.Expression.Field(System.Linq.Expressions.Expression.Convert(record, f.DeclaringType!), f);
        return System.Linq.Expressions.Expression.Lambda<Action<Utf8JsonWriter, object>>(
            System.Linq.Expressions.Expression.Call(scalar, w, value), w, record).Compile();
    }

    /// <summary>The names of the JSON members of a record type, in the order they are written.</summary>
    public static IReadOnlyList<string> MemberNames(Type recordType) => GetPlan(recordType).Fields.Select(f => f.Name).ToArray();

    // ---------------------------------------------------------------- writing

    /// <summary>The JSON text of a record, as UTF-8 bytes.</summary>
    public static byte[] SerializeToUtf8<T>(T record) where T : class
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(64 * 1024);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            WriteRecord(w, record);
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>A writer of JSON texts into a buffer, for <see cref="WriteTo"/>.</summary>
    public static Utf8JsonWriter NewWriter(System.Buffers.IBufferWriter<byte> buffer) => new(buffer, WriterOptions);

    /// <summary>The JSON text of a record through a writer (reset onto its buffer first), flushed.</summary>
    public static void WriteTo<T>(Utf8JsonWriter w, System.Buffers.IBufferWriter<byte> buffer, T record) where T : class
    {
        w.Reset(buffer);
        WriteRecord(w, record);
        w.Flush();
    }

    /// <summary>The JSON text of a record.</summary>
    public static string Serialize<T>(T record) where T : class
        => System.Text.Encoding.UTF8.GetString(SerializeToUtf8(record));

    private static void WriteRecord(Utf8JsonWriter w, object record)
    {
        var plan = GetPlan(record.GetType());
        w.WriteStartObject();
        var fields = plan.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            w.WritePropertyName(f.Name);
            if (plan.WriteScalar[i] is { } scalar) scalar(w, record);
            else WriteValue(w, f.FieldType, f.GetValue(record));
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, Type t, object? v)
    {
        if (t == typeof(byte)) w.WriteNumberValue((uint)(byte)v!);
        else if (t == typeof(sbyte)) w.WriteNumberValue((int)(sbyte)v!);
        else if (t == typeof(short)) w.WriteNumberValue((int)(short)v!);
        else if (t == typeof(ushort)) w.WriteNumberValue((uint)(ushort)v!);
        else if (t == typeof(int)) w.WriteNumberValue((int)v!);
        else if (t == typeof(uint)) w.WriteNumberValue((uint)v!);
        else if (t == typeof(long)) w.WriteNumberValue((long)v!);
        else if (t == typeof(ulong)) w.WriteNumberValue((ulong)v!);
        else if (t == typeof(bool)) w.WriteBooleanValue((bool)v!);
        else if (t == typeof(float)) WriteFloat(w, (float)v!);
        else if (t == typeof(double)) WriteDouble(w, (double)v!);
        else if (v is null) w.WriteNullValue();
        else if (t == typeof(string)) w.WriteStringValue((string)v);
        else if (t.IsArray) WriteArray(w, (Array)v);
        else if (t.IsClass) WriteRecord(w, v);
        else throw new NotSupportedException($"no JSON form for {t.Name}");
    }

    private static void WriteFloat(Utf8JsonWriter w, float f) => WriteDouble(w, f);

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        // JSON has no form for NaN or the infinities; an image never holds them, but a write must not fail on one.
        if (!double.IsFinite(d)) d = double.IsNaN(d) ? 0 : (d > 0 ? double.MaxValue : double.MinValue);
        w.WriteNumberValue(d);
    }

    private static void WriteArray(Utf8JsonWriter w, Array a)
    {
        w.WriteStartArray();
        // Matched on the exact type: the runtime lets a ushort[] pass as a short[] (and uint[] as int[], ulong[] as
        // long[]), which would write unsigned values as signed ones.
        Type at = a.GetType();
        if (at == typeof(byte[])) foreach (var x in (byte[])a) w.WriteNumberValue((uint)x);
        else if (at == typeof(sbyte[])) foreach (var x in (sbyte[])a) w.WriteNumberValue((int)x);
        else if (at == typeof(short[])) foreach (var x in (short[])a) w.WriteNumberValue((int)x);
        else if (at == typeof(ushort[])) foreach (var x in (ushort[])a) w.WriteNumberValue((uint)x);
        else if (at == typeof(int[])) foreach (var x in (int[])a) w.WriteNumberValue(x);
        else if (at == typeof(uint[])) foreach (var x in (uint[])a) w.WriteNumberValue(x);
        else if (at == typeof(long[])) foreach (var x in (long[])a) w.WriteNumberValue(x);
        else if (at == typeof(ulong[])) foreach (var x in (ulong[])a) w.WriteNumberValue(x);
        else if (at == typeof(bool[])) foreach (var x in (bool[])a) w.WriteBooleanValue(x);
        else if (at == typeof(float[])) foreach (var x in (float[])a) WriteFloat(w, x);
        else if (at == typeof(double[])) foreach (var x in (double[])a) WriteDouble(w, x);
        else if (at == typeof(string[]))
        {
            foreach (var x in (string?[])a) { if (x is null) w.WriteNullValue(); else w.WriteStringValue(x); }
        }
        else
        {
            var et = at.GetElementType()!;
            // An array of records passes as an array of objects, which is walked without an enumerator.
            if (a is object?[] records) foreach (var x in records) WriteValue(w, et, x);
            else foreach (var x in a) WriteValue(w, et, x);
        }
        w.WriteEndArray();
    }

    // ---------------------------------------------------------------- reading

    /// <summary>Reads a JSON text into a fresh, empty record; raises <see cref="SaveFormatException"/> when it does not fit.</summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8) where T : class
    {
        try
        {
            var r = new Utf8JsonReader(utf8, ReaderOptions);
            if (!r.Read()) throw new SaveFormatException("empty JSON text");
            if (r.TokenType != JsonTokenType.StartObject) throw new SaveFormatException("the JSON text is not an object");
            var result = (T)ReadRecord(ref r, typeof(T));
            if (r.Read()) throw new SaveFormatException("data after the JSON object");
            return result;
        }
        catch (JsonException e)
        {
            throw new SaveFormatException("the JSON text does not parse: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            throw new SaveFormatException("the JSON text does not fit the image: " + e.Message, e);
        }
    }

    /// <summary>
    /// The distinct names of the members at the top of a JSON object's text, in the order met (values are skipped
    /// unread); raises <see cref="SaveFormatException"/> for a text that is not one object.
    /// </summary>
    public static List<string> TopMemberNames(ReadOnlySpan<byte> utf8)
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            var r = new Utf8JsonReader(utf8, ReaderOptions);
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw new SaveFormatException("the JSON text is not an object");
            while (true)
            {
                if (!r.Read()) throw new SaveFormatException("unexpected end of the JSON text");
                if (r.TokenType == JsonTokenType.EndObject) return names;
                string name = r.GetString()!;
                if (seen.Add(name)) names.Add(name);
                if (!r.Read()) throw new SaveFormatException("unexpected end of the JSON text");
                r.Skip();
            }
        }
        catch (JsonException e)
        {
            throw new SaveFormatException("the JSON text does not parse: " + e.Message, e);
        }
    }

    /// <summary>Reads a JSON text into a fresh, empty record.</summary>
    public static T Deserialize<T>(string json) where T : class => Deserialize<T>(System.Text.Encoding.UTF8.GetBytes(json));

    /// <summary>The options of every read of a save's JSON text (the head's read of a slot file too).</summary>
    internal static JsonReaderOptions ReadOptions => ReaderOptions;

    /// <summary>
    /// The value the reader stands on read as a field of an integer type no wider than 32 bits, by the rules of the
    /// whole read (<see cref="ReadScalar"/>); <see cref="SaveFormatException"/> when it does not fit.
    /// </summary>
    internal static T ReadInteger<T>(ref Utf8JsonReader r, string member)
        where T : struct, System.Numerics.IBinaryInteger<T>, System.Numerics.IMinMaxValue<T>
    {
        if (r.TokenType != JsonTokenType.Number || !r.TryGetInt64(out long v)
            || v < long.CreateSaturating(T.MinValue) || v > long.CreateSaturating(T.MaxValue))
            throw Misfit(member, typeof(T));
        return T.CreateTruncating(v);
    }

    /// <summary>The value the reader stands on read as a text field, by the rules of the whole read (null for null).</summary>
    internal static string? ReadText(ref Utf8JsonReader r, string member)
    {
        if (r.TokenType == JsonTokenType.Null) return null;
        if (r.TokenType != JsonTokenType.String) throw Misfit(member, typeof(string));
        return r.GetString();
    }

    private static object ReadRecord(ref Utf8JsonReader r, Type t)
    {
        var plan = GetPlan(t);
        object record = plan.Create();
        while (true)
        {
            if (!r.Read()) throw new SaveFormatException("unexpected end of the JSON text");
            if (r.TokenType == JsonTokenType.EndObject) return record;
            if (r.TokenType != JsonTokenType.PropertyName) throw new SaveFormatException("malformed JSON object");
            string name = r.GetString()!;
            if (!r.Read()) throw new SaveFormatException("unexpected end of the JSON text");
            if (!plan.ByName.TryGetValue(name, out var f))
            {
                r.Skip();
                continue;
            }
            object? value = ReadValue(ref r, f.FieldType, name);
            f.SetValue(record, value);
        }
    }

    private static SaveFormatException Misfit(string member, Type t)
        => new($"member \"{member}\" does not fit a field of type {t.Name}");

    private static object? ReadValue(ref Utf8JsonReader r, Type t, string member)
    {
        if (t.IsPrimitive) return ReadScalar(ref r, t, member);
        if (r.TokenType == JsonTokenType.Null) return null;
        if (t == typeof(string))
        {
            if (r.TokenType != JsonTokenType.String) throw Misfit(member, t);
            return r.GetString();
        }
        if (t.IsArray)
        {
            if (r.TokenType != JsonTokenType.StartArray) throw Misfit(member, t);
            return ReadArray(ref r, t.GetElementType()!, member);
        }
        if (t.IsClass)
        {
            if (r.TokenType != JsonTokenType.StartObject) throw Misfit(member, t);
            return ReadRecord(ref r, t);
        }
        throw Misfit(member, t);
    }

    private static object ReadScalar(ref Utf8JsonReader r, Type t, string member)
    {
        if (t == typeof(bool))
        {
            return r.TokenType switch
            {
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                _ => throw Misfit(member, t),
            };
        }
        if (r.TokenType != JsonTokenType.Number) throw Misfit(member, t);
        if (t == typeof(float))
        {
            if (!r.TryGetDouble(out double d)) throw Misfit(member, t);
            float f = (float)d;
            if (!float.IsFinite(f)) throw Misfit(member, t);
            return f;
        }
        if (t == typeof(double))
        {
            if (!r.TryGetDouble(out double d) || !double.IsFinite(d)) throw Misfit(member, t);
            return d;
        }
        if (t == typeof(ulong)) return ReadULong(ref r, member);
        if (!r.TryGetInt64(out long v)) throw Misfit(member, t);
        if (t == typeof(byte) && v is >= byte.MinValue and <= byte.MaxValue) return (byte)v;
        if (t == typeof(sbyte) && v is >= sbyte.MinValue and <= sbyte.MaxValue) return (sbyte)v;
        if (t == typeof(short) && v is >= short.MinValue and <= short.MaxValue) return (short)v;
        if (t == typeof(ushort) && v is >= ushort.MinValue and <= ushort.MaxValue) return (ushort)v;
        if (t == typeof(int) && v is >= int.MinValue and <= int.MaxValue) return (int)v;
        if (t == typeof(uint) && v is >= uint.MinValue and <= uint.MaxValue) return (uint)v;
        if (t == typeof(long)) return v;
        throw Misfit(member, t);
    }

    // Any integer 0..2^64-1, or a signed 64-bit number taken with the same bits.
    private static ulong ReadULong(ref Utf8JsonReader r, string member)
    {
        if (r.TryGetUInt64(out ulong u)) return u;
        if (r.TryGetInt64(out long s)) return unchecked((ulong)s);
        throw Misfit(member, typeof(ulong));
    }

    private static Array ReadArray(ref Utf8JsonReader r, Type et, string member)
    {
        if (et == typeof(byte)) return ReadIntegerArray<byte>(ref r, member);
        if (et == typeof(ushort)) return ReadIntegerArray<ushort>(ref r, member);
        if (et == typeof(uint)) return ReadIntegerArray<uint>(ref r, member);
        if (et == typeof(int)) return ReadIntegerArray<int>(ref r, member);
        if (et == typeof(ulong)) return ReadPrimitiveArray<ulong>(ref r, member);
        if (et == typeof(bool)) return ReadPrimitiveArray<bool>(ref r, member);
        if (et == typeof(float)) return ReadPrimitiveArray<float>(ref r, member);

        var items = new List<object?>();
        while (true)
        {
            if (!r.Read()) throw new SaveFormatException("unexpected end of the JSON text");
            if (r.TokenType == JsonTokenType.EndArray) break;
            items.Add(ReadValue(ref r, et, member));
        }
        var a = Array.CreateInstance(et, items.Count);
        for (int i = 0; i < items.Count; i++) a.SetValue(items[i], i);
        return a;
    }

    // Arrays of the narrow integer types, read without boxing each element.
    private static T[] ReadIntegerArray<T>(ref Utf8JsonReader r, string member)
        where T : struct, System.Numerics.IBinaryInteger<T>, System.Numerics.IMinMaxValue<T>
    {
        long min = long.CreateSaturating(T.MinValue), max = long.CreateSaturating(T.MaxValue);
        var items = new List<T>(16);
        while (true)
        {
            if (!r.Read()) throw new SaveFormatException("unexpected end of the JSON text");
            if (r.TokenType == JsonTokenType.EndArray) return items.ToArray();
            if (r.TokenType != JsonTokenType.Number || !r.TryGetInt64(out long v) || v < min || v > max)
                throw Misfit(member, typeof(T));
            items.Add(T.CreateTruncating(v));
        }
    }

    private static T[] ReadPrimitiveArray<T>(ref Utf8JsonReader r, string member)
    {
        var items = new List<T>();
        while (true)
        {
            if (!r.Read()) throw new SaveFormatException("unexpected end of the JSON text");
            if (r.TokenType == JsonTokenType.EndArray) return items.ToArray();
            items.Add((T)ReadScalar(ref r, typeof(T), member));
        }
    }
}
