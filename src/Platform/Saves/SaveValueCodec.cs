/*
 * Turns save values into bytes and back, walking the value's declared type recursively in both
 * directions. Encode writes the type's descriptor, then the value; TryDecode measures the stored
 * descriptor, compares it with the wanted one, and reads the value through SpanReader only when
 * they match. The value bytes carry no type marks of their own, so WriteValue and ReadValue must
 * agree branch by branch on order and width. Descriptors are built once per type and kept in a
 * shared cache.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Text;

namespace Platform.Saves;

/// <summary>
/// Encodes typed values as a type descriptor followed by the value. The descriptor lets a read tell a
/// type mismatch from damage. Arrays and lists share one kind, so either reads back as the other.
/// </summary>
internal static class SaveValueCodec
{
    /// <summary>
    /// These numbers are written into every payload, so renumbering or reusing one makes existing
    /// saves read as another type. A new kind needs a branch in Describe, Name, WriteValue and
    /// ReadValue.
    /// </summary>
    private enum Kind : byte
    {
        Bool = 1,
        Int = 2,
        Long = 3,
        Float = 4,
        Double = 5,
        String = 6,
        Color = 7,
        /// <summary>
        /// The descriptor holds only this byte, not which enum it was, so a value stored as one
        /// enum type also decodes as another.
        /// </summary>
        Enum = 8,
        Bytes = 9,
        Sequence = 10,
        HashSet = 11,
        Dictionary = 12,
    }

    /// <summary>
    /// Callers receive the cached array itself, so changing its contents would corrupt the
    /// descriptor for all later uses of that type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, byte[]> Descriptors = new();

    /// <summary>The descriptor of a type; throws <see cref="NotSupportedException"/> for a type the store cannot hold.</summary>
    public static byte[] DescriptorOf(Type type) => Descriptors.GetOrAdd(type, static t =>
    {
        var list = new List<byte>();
        Describe(t, list);
        return [.. list];
    });

    public static bool IsSupported(Type type)
    {
        try
        {
            // Success also fills the cache. A failure stores nothing, so each check of an
            // unsupported type walks it and throws again.
            DescriptorOf(type);
            return true;
        }
        catch (NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Appends the outer kind first, then its type arguments in order: Dictionary&lt;string,
    /// List&lt;int&gt;&gt; gives 12, 6, 10, 2. The byte[] test must stay ahead of the general array
    /// test, because byte alone has no kind and byte[] would then be rejected.
    /// </summary>
    private static void Describe(Type t, List<byte> into)
    {
        if (t == typeof(bool)) into.Add((byte)Kind.Bool);
        else if (t == typeof(int)) into.Add((byte)Kind.Int);
        else if (t == typeof(long)) into.Add((byte)Kind.Long);
        else if (t == typeof(float)) into.Add((byte)Kind.Float);
        else if (t == typeof(double)) into.Add((byte)Kind.Double);
        else if (t == typeof(string)) into.Add((byte)Kind.String);
        else if (t == typeof(Color)) into.Add((byte)Kind.Color);
        else if (t.IsEnum) into.Add((byte)Kind.Enum);
        else if (t == typeof(byte[])) into.Add((byte)Kind.Bytes);
        else if (t.IsArray && t.GetArrayRank() == 1)
        {
            // Nested arrays recurse, so int[][] gives 10, 10, 2, while a multidimensional int[,]
            // ends in the exception below.
            into.Add((byte)Kind.Sequence);
            Describe(t.GetElementType()!, into);
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            into.Add((byte)Kind.Sequence);
            Describe(t.GetGenericArguments()[0], into);
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            into.Add((byte)Kind.HashSet);
            Describe(t.GetGenericArguments()[0], into);
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            into.Add((byte)Kind.Dictionary);
            var a = t.GetGenericArguments();
            Describe(a[0], into);
            Describe(a[1], into);
        }
        else throw new NotSupportedException($"the save store cannot hold values of type {t}");
    }

    /// <summary>A readable name of a stored descriptor, for error messages.</summary>
    public static string Describe(ReadOnlySpan<byte> descriptor)
    {
        var r = new SpanReader(descriptor);
        try
        {
            return Name(ref r);
        }
        catch (FormatException)
        {
            return "an unknown type";
        }
    }

    /// <summary>
    /// Consumes exactly one descriptor. The reader is a struct, so it goes by reference; a copy
    /// would leave the caller's position unmoved and nested kinds would read the same byte again.
    /// </summary>
    private static string Name(ref SpanReader r) => (Kind)r.Byte() switch
    {
        Kind.Bool => "bool",
        Kind.Int => "int",
        Kind.Long => "long",
        Kind.Float => "float",
        Kind.Double => "double",
        Kind.String => "string",
        Kind.Color => "colour",
        Kind.Enum => "enum",
        Kind.Bytes => "byte[]",
        Kind.Sequence => $"array of {Name(ref r)}",
        Kind.HashSet => $"hash set of {Name(ref r)}",
        Kind.Dictionary => $"dictionary of {Name(ref r)} to {Name(ref r)}",
        _ => throw new FormatException("unknown kind"),
    };

    /// <summary>Length of the descriptor at the start of a payload.</summary>
    public static int DescriptorLength(ReadOnlySpan<byte> payload)
    {
        var r = new SpanReader(payload);
        // The name is thrown away; the call is made to move the reader past the descriptor. A
        // payload starting 12, 6, 2 gives 3, and an empty or unknown one throws FormatException.
        Name(ref r);
        return r.Position;
    }

    public static byte[] Encode(Type type, object? value)
    {
        var desc = DescriptorOf(type);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            // For example, the int 5 becomes 2, then 5, 0, 0, 0, and the string "Hi" becomes 6, a
            // presence byte 1, the length 2 in four bytes, then two text bytes.
            w.Write(desc);
            WriteValue(w, type, value);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Branches on the declared type, not the runtime type of the value, since the descriptor was
    /// built from the declared type.
    /// </summary>
    private static void WriteValue(BinaryWriter w, Type t, object? v)
    {
        if (t == typeof(bool)) w.Write((bool)v!);
        else if (t == typeof(int)) w.Write((int)v!);
        else if (t == typeof(long)) w.Write((long)v!);
        else if (t == typeof(float)) w.Write((float)v!);
        else if (t == typeof(double)) w.Write((double)v!);
        else if (t == typeof(Color))
        {
            var c = (Color)v!;
            // The component order must match the four reads in ReadValue.
            w.Write(c.R);
            w.Write(c.G);
            w.Write(c.B);
            w.Write(c.A);
        }
        else if (t.IsEnum) w.Write(Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture));
        else
        {
            // Reference kinds carry a presence byte so null survives a round trip.
            w.Write(v is not null);
            if (v is null) return;
            if (t == typeof(string))
            {
                var bytes = Encoding.UTF8.GetBytes((string)v);
                // The length counts UTF-8 bytes, not characters: "é" is one character but stores
                // 2.
                w.Write(bytes.Length);
                w.Write(bytes);
            }
            else if (t == typeof(byte[]))
            {
                var bytes = (byte[])v;
                w.Write(bytes.Length);
                w.Write(bytes);
            }
            else if (t.IsArray || t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)v;
                var e = ElementType(t);
                w.Write(list.Count);
                foreach (var item in list) WriteValue(w, e, item);
            }
            else if (t.GetGenericTypeDefinition() == typeof(HashSet<>))
            {
                var e = t.GetGenericArguments()[0];
                // HashSet offers no non-generic count, so the items are copied to a list to learn
                // the count that must precede them. The set's comparer is not stored.
                var items = ((IEnumerable)v).Cast<object?>().ToList();
                w.Write(items.Count);
                foreach (var item in items) WriteValue(w, e, item);
            }
            else
            {
                var a = t.GetGenericArguments();
                var dict = (IDictionary)v;
                w.Write(dict.Count);
                foreach (DictionaryEntry kv in dict)
                {
                    WriteValue(w, a[0], kv.Key);
                    WriteValue(w, a[1], kv.Value);
                }
            }
        }
    }

    private static Type ElementType(Type t) => t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];

    /// <summary>
    /// Decodes a payload as <paramref name="type"/>. False when the stored descriptor differs (a type
    /// mismatch); throws <see cref="FormatException"/> when the bytes are damaged.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> payload, Type type, out object? value, out string storedType)
    {
        var want = DescriptorOf(type);
        // Runs before the comparison, so an unreadable descriptor throws as damage instead of
        // being reported as a type mismatch.
        var length = DescriptorLength(payload);
        storedType = Describe(payload[..length]);
        value = null;
        if (!payload[..length].SequenceEqual(want)) return false;
        var r = new SpanReader(payload[length..]);
        try
        {
            value = ReadValue(ref r, type);
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or OverflowException)
        {
            // Duplicate keys or out-of-range values can only come from damage.
            throw new FormatException("the entry's value is damaged", e);
        }
        if (!r.AtEnd) throw new FormatException("the entry has bytes after its value");
        return true;
    }

    /// <summary>
    /// Mirrors WriteValue: fixed-size kinds return before the presence byte is read, because they
    /// are written without one.
    /// </summary>
    private static object? ReadValue(ref SpanReader r, Type t)
    {
        if (t == typeof(bool)) return r.Byte() switch { 0 => false, 1 => true, _ => throw new FormatException("bad bool") };
        if (t == typeof(int)) return r.Int32();
        if (t == typeof(long)) return r.Int64();
        if (t == typeof(float)) return r.Single();
        if (t == typeof(double)) return r.Double();
        if (t == typeof(Color)) return new Color(r.Single(), r.Single(), r.Single(), r.Single());
        // Enum.ToObject does not check that a member has this number, so callers can receive an
        // undefined enum value.
        if (t.IsEnum) return Enum.ToObject(t, r.Int64());
        var present = r.Byte() switch { 0 => false, 1 => true, _ => throw new FormatException("bad presence byte") };
        if (!present) return null;
        if (t == typeof(string)) return Encoding.UTF8.GetString(r.Bytes(r.Count()));
        if (t == typeof(byte[])) return r.Bytes(r.Count()).ToArray();
        // Count never exceeds the bytes left, which also limits how large an array or list a
        // damaged count can allocate below.
        var n = r.Count();
        if (t.IsArray)
        {
            var e = t.GetElementType()!;
            var array = Array.CreateInstance(e, n);
            for (var i = 0; i < n; i++) array.SetValue(ReadValue(ref r, e), i);
            return array;
        }
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            // Here n is only the capacity; the list starts empty and grows through Add.
            var list = (IList)Activator.CreateInstance(t, n)!;
            var e = t.GetGenericArguments()[0];
            for (var i = 0; i < n; i++) list.Add(ReadValue(ref r, e));
            return list;
        }
        if (def == typeof(HashSet<>))
        {
            var set = Activator.CreateInstance(t)!;
            // Add is found by reflection because the element type is known only at run time. It
            // returns false for a repeated item instead of throwing, so the set can end up smaller
            // than n.
            var add = t.GetMethod("Add")!;
            var e = t.GetGenericArguments()[0];
            for (var i = 0; i < n; i++) add.Invoke(set, [ReadValue(ref r, e)]);
            return set;
        }
        var a = t.GetGenericArguments();
        var dict = (IDictionary)Activator.CreateInstance(t)!;
        for (var i = 0; i < n; i++)
        {
            // The key must be read before the value, as written. A duplicate key makes Add throw
            // ArgumentException, which TryDecode turns into FormatException.
            var key = ReadValue(ref r, a[0]) ?? throw new FormatException("null dictionary key");
            dict.Add(key, ReadValue(ref r, a[1]));
        }
        return dict;
    }
}

/// <summary>Bounds-checked little-endian reads; any overrun is a <see cref="FormatException"/>.</summary>
internal ref struct SpanReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;

    public int Position { get; private set; }
    public readonly bool AtEnd => Position == _data.Length;
    public readonly int Remaining => _data.Length - Position;

    /// <summary>
    /// The other reads all pass through here, so this is the one bounds check and the one place
    /// Position moves. The result is a view of the data, not a copy, and a failed read leaves
    /// Position unchanged.
    /// </summary>
    public ReadOnlySpan<byte> Bytes(int n)
    {
        if (n < 0 || n > Remaining) throw new FormatException("the data ends early");
        var s = _data.Slice(Position, n);
        Position += n;
        return s;
    }

    public byte Byte() => Bytes(1)[0];
    public int Int32() => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
    public long Int64() => System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(Bytes(8));
    public float Single() => System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));
    public double Double() => System.Buffers.Binary.BinaryPrimitives.ReadDoubleLittleEndian(Bytes(8));
    public ushort UInt16() => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));
    public uint UInt32() => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(Bytes(4));

    /// <summary>An element count; every element takes at least a byte, so a count beyond the rest is damage.</summary>
    public int Count()
    {
        // Remaining is measured after the four count bytes are consumed: with 3 bytes left, a
        // count of 3 passes and 4 throws. Passing does not prove that wider elements fit; their
        // own reads check that.
        var n = Int32();
        if (n < 0 || n > Remaining) throw new FormatException("a count runs past the data");
        return n;
    }
}
