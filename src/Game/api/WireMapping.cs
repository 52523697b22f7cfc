using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text;
using MessagePack;

namespace Api.Wire;

/// <summary>
/// The by-field-name MessagePack mapping of wire records: a record is a map from field name to value,
/// written and read in the older type set (no str 8, bin or ext). Records are made without running a
/// constructor, so a key the map lacks leaves its field at zero, false or null; unknown keys are skipped, a key
/// given twice makes the body malformed. Reading runs in the library's untrusted-data mode, so depth and sizes are
/// bounded, and a body may hold at most <see cref="MaxElements"/> array elements and map entries in all.
/// </summary>
public static class WireMapping
{
    public const int MaxDepth = 64;

    /// <summary>A string of at most this many UTF-8 bytes is one instance however often a reply repeats it.</summary>
    public const int SharedStringsUpTo = 48;

    private static readonly ConcurrentDictionary<Type, ValueCodec> Codecs = new();

    private static MessagePackSecurity _security = MessagePackSecurity.UntrustedData
        .WithMaximumObjectGraphDepth(MaxDepth)
        .WithMaximumDecompressedSize(64 * 1024 * 1024);

    /// <summary>The untrusted-data limits in force (depth, and the largest decompressed body).</summary>
    public static MessagePackSecurity Security
    {
        get => _security;
        set => _security = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Array elements and map entries one body may hold, counted from the headers before anything is allocated:
    /// a byte can become a record, so bytes alone do not bound what a reply costs.
    /// </summary>
    public static long MaxElements { get; set; } = 4_000_000;

    public static byte[] Serialize<T>(T value)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        Serialize(buffer, value);
        return buffer.WrittenSpan.ToArray();
    }

    public static void Serialize<T>(IBufferWriter<byte> output, T value)
    {
        var writer = new MessagePackWriter(output) { OldSpec = true };
        For<T>().Write(ref writer, value);
        writer.Flush();
    }

    /// <summary>Packs by the value's own type, so a derived record sends all its fields.</summary>
    public static void SerializeAs(IBufferWriter<byte> output, object value)
    {
        var writer = new MessagePackWriter(output) { OldSpec = true };
        For(value.GetType()).WriteBoxed(ref writer, value);
        writer.Flush();
    }

    /// <summary>The record in the body; a body that is not one throws <see cref="MessagePackSerializationException"/>, nothing else.</summary>
    public static T Deserialize<T>(ReadOnlyMemory<byte> data)
    {
        var reader = new MessagePackReader(data);
        var ctx = new ReadContext(_security, MaxElements);
        try
        {
            return For<T>().Read(ref reader, ctx);
        }
        catch (Exception e) when (e is not (MessagePackSerializationException or OutOfMemoryException))
        {
            // The reader's own failures (a cut body, a number out of range, the depth limit) are all a malformed body.
            throw new MessagePackSerializationException($"malformed {typeof(T).Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Builds the codecs of the given records (and all they hold) now, so the first reply of each is not held up by
    /// it; safe from any thread, a codec built twice at once is only built twice.
    /// </summary>
    public static void Prepare(params Type[] types)
    {
        foreach (var t in types) For(t);
    }

    internal static ValueCodec<T> For<T>() => (ValueCodec<T>)For(typeof(T));

    internal static ValueCodec For(Type t) => Codecs.GetOrAdd(t, Create);

    private static ValueCodec Create(Type t)
    {
        if (t == typeof(int)) return new Int32Codec();
        if (t == typeof(string)) return new StringCodec();
        if (t == typeof(long)) return new ScalarCodec<long>((ref MessagePackReader r) => r.ReadInt64(), (ref MessagePackWriter w, long v) => w.Write(v));
        if (t == typeof(bool)) return new ScalarCodec<bool>((ref MessagePackReader r) => r.ReadBoolean(), (ref MessagePackWriter w, bool v) => w.Write(v));
        if (t == typeof(double)) return new ScalarCodec<double>((ref MessagePackReader r) => r.ReadDouble(), (ref MessagePackWriter w, double v) => w.Write(v));
        if (t == typeof(float)) return new ScalarCodec<float>((ref MessagePackReader r) => r.ReadSingle(), (ref MessagePackWriter w, float v) => w.Write(v));
        if (t == typeof(short)) return new ScalarCodec<short>((ref MessagePackReader r) => r.ReadInt16(), (ref MessagePackWriter w, short v) => w.Write(v));
        if (t == typeof(byte)) return new ScalarCodec<byte>((ref MessagePackReader r) => r.ReadByte(), (ref MessagePackWriter w, byte v) => w.Write(v));
        if (t == typeof(sbyte)) return new ScalarCodec<sbyte>((ref MessagePackReader r) => r.ReadSByte(), (ref MessagePackWriter w, sbyte v) => w.Write(v));
        if (t == typeof(ushort)) return new ScalarCodec<ushort>((ref MessagePackReader r) => r.ReadUInt16(), (ref MessagePackWriter w, ushort v) => w.Write(v));
        if (t == typeof(uint)) return new ScalarCodec<uint>((ref MessagePackReader r) => r.ReadUInt32(), (ref MessagePackWriter w, uint v) => w.Write(v));
        if (t == typeof(ulong)) return new ScalarCodec<ulong>((ref MessagePackReader r) => r.ReadUInt64(), (ref MessagePackWriter w, ulong v) => w.Write(v));
        if (t.IsEnum) return (ValueCodec)Activator.CreateInstance(typeof(EnumCodec<>).MakeGenericType(t))!;
        if (t.IsArray && t.GetArrayRank() == 1)
            return (ValueCodec)Activator.CreateInstance(typeof(ArrayCodec<>).MakeGenericType(t.GetElementType()!))!;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return (ValueCodec)Activator.CreateInstance(typeof(ListCodec<>).MakeGenericType(t.GetGenericArguments()[0]))!;
        if (t.IsPrimitive || t.IsPointer || t.IsAbstract || t.IsInterface || typeof(IDictionary).IsAssignableFrom(t) || t == typeof(object))
            throw new NotSupportedException($"{t} has no wire form");
        return (ValueCodec)Activator.CreateInstance(typeof(RecordCodec<>).MakeGenericType(t))!;
    }

    /// <summary>Reads past one value, refusing the types the wire does not use and honouring the depth limit.</summary>
    internal static void Skip(ref MessagePackReader r, ReadContext ctx)
    {
        RejectNewTypes(ref r);
        switch (r.NextMessagePackType)
        {
            case MessagePackType.Map:
            {
                var n = ctx.MapHeader(ref r);
                ctx.Enter(ref r);
                for (var i = 0; i < n; i++)
                {
                    Skip(ref r, ctx);
                    Skip(ref r, ctx);
                }
                r.Depth--;
                break;
            }
            case MessagePackType.Array:
            {
                var n = ctx.ArrayHeader(ref r);
                ctx.Enter(ref r);
                for (var i = 0; i < n; i++) Skip(ref r, ctx);
                r.Depth--;
                break;
            }
            default:
                r.Skip();
                break;
        }
    }

    internal static void RejectNewTypes(ref MessagePackReader r) => RejectNewTypes(r.NextCode);

    internal static void RejectNewTypes(byte code)
    {
        if (code == MessagePackCode.Str8)
            throw new MessagePackSerializationException("str 8 is not part of the wire format");
        if (code is >= MessagePackCode.Bin8 and <= MessagePackCode.Bin32)
            throw new MessagePackSerializationException("bin is not part of the wire format");
        if (code is >= MessagePackCode.Ext8 and <= MessagePackCode.Ext32 or >= MessagePackCode.FixExt1 and <= MessagePackCode.FixExt16)
            throw new MessagePackSerializationException("ext is not part of the wire format");
        if (code == MessagePackCode.NeverUsed)
            throw new MessagePackSerializationException("invalid MessagePack code");
    }

    /// <summary>A string of the older type set (fixstr, str 16, str 32).</summary>
    internal static bool IsString(byte code) =>
        code is >= MessagePackCode.MinFixStr and <= MessagePackCode.MaxFixStr or MessagePackCode.Str16 or MessagePackCode.Str32;
}

/// <summary>Per-read limits: the library's depth step, headers no longer than the bytes left, and an element budget.</summary>
internal sealed class ReadContext(MessagePackSecurity security, long maxElements = long.MaxValue)
{
    private readonly long _maxElements = maxElements;
    private long _elementsLeft = maxElements;

    public MessagePackSecurity Security { get; } = security;

    public void Enter(ref MessagePackReader r) => Security.DepthStep(ref r);

    public int ArrayHeader(ref MessagePackReader r)
    {
        long n = r.ReadArrayHeader();
        // Each element takes at least one byte, so a longer header is a lie meant to make us allocate.
        if (n > Remaining(ref r)) throw new MessagePackSerializationException($"array of {n} is longer than the body");
        Spend(n);
        return (int)n;
    }

    public int MapHeader(ref MessagePackReader r)
    {
        long n = r.ReadMapHeader();
        if (n * 2 > Remaining(ref r)) throw new MessagePackSerializationException($"map of {n} is longer than the body");
        Spend(n);
        return (int)n;
    }

    private void Spend(long n)
    {
        _elementsLeft -= n;
        if (_elementsLeft < 0) throw new MessagePackSerializationException($"the body holds more than {_maxElements} elements");
    }

    private static long Remaining(ref MessagePackReader r) => r.Sequence.Length - r.Consumed;

    // A list's records repeat their short strings (rank letters, names of the same master): a reply of 4,000 girls
    // held about 17,000 copies of a handful of them.
    private HashSet<string>? _strings;

    /// <summary>The string <paramref name="utf8"/> spells, the same instance each time within this read.</summary>
    public string Shared(ReadOnlySpan<byte> utf8)
    {
        Span<char> chars = stackalloc char[WireMapping.SharedStringsUpTo];
        var length = System.Text.Encoding.UTF8.GetChars(utf8, chars);
        var strings = _strings ??= new HashSet<string>(StringComparer.Ordinal);
        var lookup = strings.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(chars[..length], out var held)) return held;
        var made = new string(chars[..length]);
        strings.Add(made);
        return made;
    }
}

internal abstract class ValueCodec
{
    internal abstract object? ReadBoxed(ref MessagePackReader r, ReadContext ctx);
    internal abstract void WriteBoxed(ref MessagePackWriter w, object? value);
}

internal abstract class ValueCodec<T> : ValueCodec
{
    public abstract T Read(ref MessagePackReader r, ReadContext ctx);
    public abstract void Write(ref MessagePackWriter w, T value);

    internal sealed override object? ReadBoxed(ref MessagePackReader r, ReadContext ctx) => Read(ref r, ctx);
    internal sealed override void WriteBoxed(ref MessagePackWriter w, object? value) => Write(ref w, (T)value!);

    /// <summary>Nil in place of a scalar leaves it at zero, as a missing key would.</summary>
    protected static bool TakeNil(ref MessagePackReader r)
    {
        // One look at the next code serves both the type check and nil.
        var code = r.NextCode;
        if (code == MessagePackCode.Nil)
        {
            r.ReadNil();
            return true;
        }
        WireMapping.RejectNewTypes(code);
        return false;
    }
}

/// <summary>The commonest field type, read without a delegate.</summary>
internal sealed class Int32Codec : ValueCodec<int>
{
    public override int Read(ref MessagePackReader r, ReadContext ctx) => TakeNil(ref r) ? 0 : r.ReadInt32();
    public override void Write(ref MessagePackWriter w, int value) => w.Write(value);
}

internal delegate T ReadFn<T>(ref MessagePackReader r);

internal delegate void WriteFn<T>(ref MessagePackWriter w, T value);

internal sealed class ScalarCodec<T>(ReadFn<T> read, WriteFn<T> write) : ValueCodec<T> where T : struct
{
    public override T Read(ref MessagePackReader r, ReadContext ctx) => TakeNil(ref r) ? default : read(ref r);
    public override void Write(ref MessagePackWriter w, T value) => write(ref w, value);
}

internal sealed class StringCodec : ValueCodec<string?>
{
    public override string? Read(ref MessagePackReader r, ReadContext ctx)
    {
        if (TakeNil(ref r)) return null;
        if (!WireMapping.IsString(r.NextCode))
            throw new MessagePackSerializationException($"expected a string, found {r.NextMessagePackType}");
        // A string split across the body's segments is read as a copy of its own.
        if (!r.TryReadStringSpan(out var utf8)) return r.ReadString();
        return utf8.Length <= WireMapping.SharedStringsUpTo ? ctx.Shared(utf8) : System.Text.Encoding.UTF8.GetString(utf8);
    }

    public override void Write(ref MessagePackWriter w, string? value)
    {
        if (value is null) w.WriteNil();
        else w.Write(value);
    }
}

internal sealed class EnumCodec<T> : ValueCodec<T> where T : struct, Enum
{
    public override T Read(ref MessagePackReader r, ReadContext ctx)
    {
        if (TakeNil(ref r)) return default;
        if (r.NextMessagePackType == MessagePackType.String)
        {
            var name = r.ReadString();
            return Enum.TryParse<T>(name, ignoreCase: false, out var byName) && Enum.IsDefined(byName)
                ? byName : throw new MessagePackSerializationException($"'{name}' is no {typeof(T).Name}");
        }
        var n = r.ReadInt64();
        return (T)Enum.ToObject(typeof(T), n);
    }

    public override void Write(ref MessagePackWriter w, T value) => w.Write(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
}

internal sealed class ArrayCodec<T> : ValueCodec<T[]?>
{
    private readonly ValueCodec<T> _element = WireMapping.For<T>();

    public override T[]? Read(ref MessagePackReader r, ReadContext ctx)
    {
        if (TakeNil(ref r)) return null;
        var n = ctx.ArrayHeader(ref r);
        ctx.Enter(ref r);
        var a = new T[n];
        for (var i = 0; i < n; i++) a[i] = _element.Read(ref r, ctx);
        r.Depth--;
        return a;
    }

    public override void Write(ref MessagePackWriter w, T[]? value)
    {
        if (value is null) { w.WriteNil(); return; }
        w.WriteArrayHeader(value.Length);
        foreach (var e in value) _element.Write(ref w, e);
    }
}

internal sealed class ListCodec<T> : ValueCodec<List<T>?>
{
    private readonly ValueCodec<T> _element = WireMapping.For<T>();

    public override List<T>? Read(ref MessagePackReader r, ReadContext ctx)
    {
        if (TakeNil(ref r)) return null;
        var n = ctx.ArrayHeader(ref r);
        ctx.Enter(ref r);
        var list = new List<T>(n);
        for (var i = 0; i < n; i++) list.Add(_element.Read(ref r, ctx));
        r.Depth--;
        return list;
    }

    public override void Write(ref MessagePackWriter w, List<T>? value)
    {
        if (value is null) { w.WriteNil(); return; }
        w.WriteArrayHeader(value.Count);
        foreach (var e in value) _element.Write(ref w, e);
    }
}

/// <summary>A record as a map keyed by field name; base fields first, in declaration order.</summary>
internal sealed class RecordCodec<T> : ValueCodec<T>
{
    private readonly FieldBinding[] _fields;

    // Keys are matched on their UTF-8 bytes, grouped by length: few names share a length, so a short scan wins.
    private readonly FieldBinding[][] _byLength;

    public RecordCodec()
    {
        var fields = new Dictionary<string, FieldBinding>(StringComparer.Ordinal);
        foreach (var f in WireFields(typeof(T)).Select(FieldBinding.Create)) fields[f.Name] = f;
        _fields = [.. fields.Values];
        for (var i = 0; i < _fields.Length; i++) _fields[i].Index = i;
        var longest = _fields.Length == 0 ? 0 : _fields.Max(f => f.Utf8Name.Length);
        _byLength = new FieldBinding[longest + 1][];
        for (var n = 0; n <= longest; n++) _byLength[n] = [.. _fields.Where(f => f.Utf8Name.Length == n)];
    }

    public IReadOnlyList<string> FieldNames => [.. _fields.Select(f => f.Name)];

    /// <summary>Own fields of any visibility, and the public fields of each base type, base first.</summary>
    internal static IEnumerable<FieldInfo> WireFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        foreach (var t in chain)
        {
            var flags = BindingFlags.Instance | BindingFlags.DeclaredOnly | BindingFlags.Public;
            if (t == type) flags |= BindingFlags.NonPublic;
            foreach (var f in t.GetFields(flags).OrderBy(f => f.MetadataToken))
                if (!f.IsDefined(typeof(NonSerializedAttribute))) yield return f;
        }
    }

    public override T Read(ref MessagePackReader r, ReadContext ctx)
    {
        if (TakeNil(ref r)) return default!;
        if (r.NextMessagePackType != MessagePackType.Map)
            throw new MessagePackSerializationException($"{typeof(T).Name} expects a map, found {r.NextMessagePackType}");
        var n = ctx.MapHeader(ref r);
        ctx.Enter(ref r);
        var record = RuntimeHelpers.GetUninitializedObject(typeof(T));
        // A key given twice would let a later value quietly replace an earlier one (an error type emptied, say).
        var seen = _fields.Length <= 256 ? stackalloc bool[_fields.Length] : new bool[_fields.Length];
        HashSet<string>? unknown = null;
        var next = 0;
        for (var i = 0; i < n; i++)
        {
            var binding = ReadKey(ref r, ctx, next, ref unknown);
            if (binding is null)
            {
                WireMapping.Skip(ref r, ctx);
                continue;
            }
            next = binding.Index + 1;
            if (seen[binding.Index]) throw new MessagePackSerializationException($"{typeof(T).Name} has the key '{binding.Name}' twice");
            seen[binding.Index] = true;
            binding.Read(ref r, ctx, record);
        }
        r.Depth--;
        return (T)record;
    }

    /// <summary>The field a key names; <paramref name="next"/> is the field tried first (writers keep the fields' order).</summary>
    private FieldBinding? ReadKey(ref MessagePackReader r, ReadContext ctx, int next, ref HashSet<string>? unknown)
    {
        if (!WireMapping.IsString(r.NextCode))
        {
            WireMapping.RejectNewTypes(ref r);
            WireMapping.Skip(ref r, ctx);
            return null;
        }
        FieldBinding? found;
        string? key = null;
        if (r.TryReadStringSpan(out var utf8))
        {
            found = next < _fields.Length && utf8.SequenceEqual(_fields[next].Utf8Name) ? _fields[next] : Find(utf8);
            if (found is null) key = Encoding.UTF8.GetString(utf8);
        }
        else
        {
            key = r.ReadString();
            found = key is null ? null : Find(Encoding.UTF8.GetBytes(key));
        }
        if (found is null && key is not null && !(unknown ??= new HashSet<string>(StringComparer.Ordinal)).Add(key))
            throw new MessagePackSerializationException($"{typeof(T).Name} has the key '{key}' twice");
        return found;
    }

    private FieldBinding? Find(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length >= _byLength.Length) return null;
        foreach (var f in _byLength[utf8.Length])
            if (utf8.SequenceEqual(f.Utf8Name)) return f;
        return null;
    }

    public override void Write(ref MessagePackWriter w, T value)
    {
        if (value is null) { w.WriteNil(); return; }
        w.WriteMapHeader(_fields.Length);
        foreach (var f in _fields)
        {
            w.Write(f.Name);
            f.Write(ref w, value);
        }
    }
}

internal abstract class FieldBinding(string name)
{
    public string Name { get; } = name;
    public byte[] Utf8Name { get; } = Encoding.UTF8.GetBytes(name);

    /// <summary>Its place among its record's fields.</summary>
    public int Index { get; set; }

    public abstract void Read(ref MessagePackReader r, ReadContext ctx, object target);
    public abstract void Write(ref MessagePackWriter w, object source);

    public static FieldBinding Create(FieldInfo f)
    {
        // A property's stored value travels under the property's name; a private field's under its name without
        // the leading underscore of our naming style, so the style never changes what goes on the wire.
        var name = f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
            ? f.Name[1..f.Name.IndexOf('>', StringComparison.Ordinal)]
            : f.IsPrivate && f.Name.Length > 1 && f.Name[0] == '_' ? f.Name[1..] : f.Name;
        return (FieldBinding)Activator.CreateInstance(typeof(FieldBinding<>).MakeGenericType(f.FieldType), name, f)!;
    }
}

internal sealed class FieldBinding<TField> : FieldBinding
{
    private readonly ValueCodec<TField> _codec = WireMapping.For<TField>();
    private readonly FieldInfo _field;
    private readonly bool _emits;
    // Each made at its first use: a type's fields are bound together, but most are only ever read (a reply) or only
    // ever written (a request), many neither, and an emitted method and its generator stay for the process's life.
    private Func<object, TField>? _get;
    private Action<object, TField>? _set;

    public FieldBinding(string name, FieldInfo field) : base(name)
    {
        _field = field;
        var owner = field.DeclaringType!;
        // Without a just-in-time compiler (the ahead-of-time build) nothing can be emitted: reflection reads and writes.
        _emits = !owner.IsValueType && !field.IsInitOnly && RuntimeFeature.IsDynamicCodeSupported;
    }

    private Func<object, TField> Get => _get ??= _emits ? Getter(_field.DeclaringType!, _field) : ReflectedGet(_field);
    private Action<object, TField> Set => _set ??= _emits ? Setter(_field.DeclaringType!, _field) : ReflectedSet(_field);

    private static Func<object, TField> ReflectedGet(FieldInfo field) => o => (TField)field.GetValue(o)!;
    private static Action<object, TField> ReflectedSet(FieldInfo field) => (o, v) => field.SetValue(o, v);

    // Four instructions each, emitted straight: the expression compiler made the same accessors through a tree and a
    // compiler of its own per field (some 1,600 of them), with its garbage and its own compiled code left in the process.
    private static Func<object, TField> Getter(Type owner, FieldInfo field)
    {
        var m = new DynamicMethod("get_" + field.Name, typeof(TField), [typeof(object)], owner.Module, skipVisibility: true);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Func<object, TField>>();
    }

    private static Action<object, TField> Setter(Type owner, FieldInfo field)
    {
        var m = new DynamicMethod("set_" + field.Name, null, [typeof(object), typeof(TField)], owner.Module, skipVisibility: true);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Action<object, TField>>();
    }

    public override void Read(ref MessagePackReader r, ReadContext ctx, object target) => Set(target, _codec.Read(ref r, ctx));

    public override void Write(ref MessagePackWriter w, object source) => _codec.Write(ref w, Get(source));
}
