using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace DailyDoodle.State;

/// <summary>
/// Lists and dictionaries in the record layout the .NET binary formatter uses for them,
/// so values stored by older builds (and by the formatter itself) stay readable both ways.
/// Elements, keys and values are limited to primitives and strings.
/// </summary>
internal static class CollectionFormat
{
    // The formatter records core types under their .NET Framework assembly on every runtime.
    private const string Mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private const string ListItems = "_items", ListSize = "_size", ListVersion = "_version";
    private const string DictVersion = "Version", DictComparer = "Comparer", DictHashSize = "HashSize", DictPairs = "KeyValuePairs";
    private const string PairKey = "key", PairValue = "value";

    /// <exception cref="NotSupportedException">A type is neither a primitive nor a string.</exception>
    public static void EnsureStorable(params Type[] types)
    {
        foreach (var t in types) Element.Of(t);
    }

    // ---------------- writing ----------------

    public static void WriteList<T>(Stream stream, List<T> list)
    {
        var element = Element.Of(typeof(T));
        var items = new T[list.Capacity];
        list.CopyTo(items);

        var w = new NrbfWriter(stream);
        w.Header(rootId: 1);
        w.SystemClass(1, GenericName("System.Collections.Generic.List`1", typeof(T)),
        [
            element.IsString
                ? new NrbfMember(ListItems, NrbfMemberKind.StringArray)
                : new NrbfMember(ListItems, NrbfMemberKind.PrimitiveArray, element.Primitive),
            NrbfMember.Int32(ListSize),
            NrbfMember.Int32(ListVersion),
        ]);
        w.Reference(2);
        w.Int32(list.Count);
        w.Int32(0); // the list's private version is not reachable, and nothing reads it back

        if (element.IsString)
        {
            w.StringArray(2, items.Length);
            int nextId = 3, nulls = 0;
            foreach (var item in items)
            {
                if (item is null) { nulls++; continue; }
                if (nulls > 0) { w.Nulls(nulls); nulls = 0; }
                w.String(nextId++, (string)(object)item);
            }
            if (nulls > 0) w.Nulls(nulls);
        }
        else
        {
            w.PrimitiveArray(2, items.Length, element.Primitive);
            foreach (var item in items) w.Primitive(item!);
        }
        w.End();
    }

    public static void WriteDict<TKey, TValue>(Stream stream, Dictionary<TKey, TValue> dict) where TKey : notnull
    {
        var key = Element.Of(typeof(TKey));
        var value = Element.Of(typeof(TValue));
        if (!ReferenceEquals(dict.Comparer, EqualityComparer<TKey>.Default))
            throw new NotSupportedException("Only dictionaries with the default key comparer can be stored.");

        string comparerName = GenericName("System.Collections.Generic.GenericEqualityComparer`1", typeof(TKey));
        string pairName = GenericName("System.Collections.Generic.KeyValuePair`2", typeof(TKey), typeof(TValue));
        // The formatter records the bucket count, and the pairs only once buckets exist.
        int hashSize = dict.EnsureCapacity(0);
        bool hasPairs = hashSize > 0;

        var w = new NrbfWriter(stream);
        w.Header(rootId: 1);
        var members = new List<NrbfMember>
        {
            NrbfMember.Int32(DictVersion),
            new(DictComparer, NrbfMemberKind.SystemClass, ClassName: comparerName),
            NrbfMember.Int32(DictHashSize),
        };
        if (hasPairs) members.Add(new(DictPairs, NrbfMemberKind.SystemClass, ClassName: pairName + "[]"));
        w.SystemClass(1, GenericName("System.Collections.Generic.Dictionary`2", typeof(TKey), typeof(TValue)), members);
        w.Int32(0); // version: private to the dictionary and not needed to rebuild it
        w.Reference(2);
        w.Int32(hashSize);
        if (hasPairs) w.Reference(3);

        w.SystemClass(2, comparerName, []);
        if (hasPairs)
        {
            w.SystemClassArray(3, dict.Count, pairName);
            // Pairs are structs: written inline, under negative ids as the formatter does.
            int nextId = 4, pairMetadata = 0;
            foreach (var (k, v) in dict)
            {
                int id = -nextId++;
                if (pairMetadata == 0)
                {
                    pairMetadata = id;
                    w.SystemClass(id, pairName, [key.Member(PairKey), value.Member(PairValue)]);
                }
                else
                {
                    w.ClassWithIdOf(id, pairMetadata);
                }
                WriteMemberValue(w, key, k, ref nextId);
                WriteMemberValue(w, value, v, ref nextId);
            }
        }
        w.End();
    }

    private static void WriteMemberValue(NrbfWriter w, Element element, object? value, ref int nextId)
    {
        if (!element.IsString) w.Primitive(value!);
        else if (value is null) w.Null();
        else w.String(nextId++, (string)value);
    }

    private static string GenericName(string definition, params Type[] arguments) =>
        definition + "[" + string.Join(",", arguments.Select(a => $"[{a.FullName}, {Mscorlib}]")) + "]";

    // ---------------- reading ----------------

    /// <exception cref="InvalidDataException">The bytes do not hold a list of <typeparamref name="T"/>.</exception>
    public static List<T> ReadList<T>(Stream stream)
    {
        var root = DecodeRoot(stream, typeof(List<T>));
        if (root.GetRawValue(ListItems) is not SZArrayRecord<T> items)
            throw new InvalidDataException("The list has no item array of the expected type.");
        int size = root.GetInt32(ListSize);
        var array = items.GetArray();
        if (size < 0 || size > array.Length) throw new InvalidDataException($"List size {size} is outside its item array.");
        return new List<T>(array.Take(size)!); // string lists may hold nulls, as they could when saved
    }

    /// <exception cref="InvalidDataException">The bytes do not hold a dictionary of <typeparamref name="TKey"/> to <typeparamref name="TValue"/>.</exception>
    public static Dictionary<TKey, TValue> ReadDict<TKey, TValue>(Stream stream) where TKey : notnull
    {
        var root = DecodeRoot(stream, typeof(Dictionary<TKey, TValue>));
        var dict = new Dictionary<TKey, TValue>();
        // An empty dictionary carries no pair array at all.
        if (!root.HasMember(DictPairs) || root.GetRawValue(DictPairs) is null) return dict;
        if (root.GetRawValue(DictPairs) is not SZArrayRecord<SerializationRecord> pairs)
            throw new InvalidDataException("The dictionary's pairs are not an array of records.");

        foreach (var record in pairs.GetArray())
        {
            if (record is not ClassRecord pair || !Matches(pair.TypeName, typeof(KeyValuePair<TKey, TValue>)))
                throw new InvalidDataException($"Unexpected pair record {record?.TypeName.FullName ?? "null"}.");
            if (pair.GetRawValue(PairKey) is not TKey k) throw new InvalidDataException("A pair has no key of the expected type.");
            var raw = pair.GetRawValue(PairValue);
            TValue v = raw switch
            {
                TValue typed => typed,
                null when default(TValue) is null => default!,
                _ => throw new InvalidDataException("A pair has no value of the expected type."),
            };
            if (!dict.TryAdd(k, v)) throw new InvalidDataException($"Key {k} appears twice.");
        }
        return dict;
    }

    private static ClassRecord DecodeRoot(Stream stream, Type expected)
    {
        var root = NrbfDecoder.Decode(stream, leaveOpen: true);
        if (root is not ClassRecord record || !Matches(record.TypeName, expected))
            throw new InvalidDataException($"Stored object is {root.TypeName.FullName}, not {expected.Name}.");
        return record;
    }

    /// <summary>
    /// Compares a recorded name with a core-library type, accepting both the .NET Framework
    /// assembly name and the one of current runtimes (written by writers that skip the forwarding).
    /// </summary>
    internal static bool Matches(TypeName name, Type type)
    {
        if (!FromCoreLibrary(name) || name.IsArray || name.IsPointer || name.IsByRef) return false;
        if (!type.IsConstructedGenericType) return !name.IsConstructedGenericType && name.FullName == type.FullName;
        if (!name.IsConstructedGenericType) return false;
        if (name.GetGenericTypeDefinition().FullName != type.GetGenericTypeDefinition().FullName) return false;
        var recorded = name.GetGenericArguments();
        var actual = type.GetGenericArguments();
        if (recorded.Length != actual.Length) return false;
        for (int i = 0; i < actual.Length; i++)
            if (!Matches(recorded[i], actual[i])) return false;
        return true;
    }

    private static bool FromCoreLibrary(TypeName name) =>
        name.AssemblyName?.Name is "mscorlib" or "System.Private.CoreLib";

    /// <summary>How an element, key or value type is recorded.</summary>
    private readonly record struct Element(bool IsString, NrbfPrimitive Primitive)
    {
        public NrbfMember Member(string name) => IsString
            ? new NrbfMember(name, NrbfMemberKind.String)
            : new NrbfMember(name, NrbfMemberKind.Primitive, Primitive);

        public static Element Of(Type type)
        {
            if (type == typeof(string)) return new(true, NrbfPrimitive.None);
            var primitive = Type.GetTypeCode(type) switch
            {
                TypeCode.Boolean => NrbfPrimitive.Boolean,
                TypeCode.Byte => NrbfPrimitive.Byte,
                TypeCode.SByte => NrbfPrimitive.SByte,
                TypeCode.Int16 => NrbfPrimitive.Int16,
                TypeCode.UInt16 => NrbfPrimitive.UInt16,
                TypeCode.Int32 => NrbfPrimitive.Int32,
                TypeCode.UInt32 => NrbfPrimitive.UInt32,
                TypeCode.Int64 => NrbfPrimitive.Int64,
                TypeCode.UInt64 => NrbfPrimitive.UInt64,
                TypeCode.Single => NrbfPrimitive.Single,
                TypeCode.Double => NrbfPrimitive.Double,
                _ => NrbfPrimitive.None,
            };
            // Enums report their underlying type code but are recorded as classes; keep them out.
            if (primitive == NrbfPrimitive.None || type.IsEnum)
                throw new NotSupportedException($"{type} cannot be stored; use a primitive or string.");
            return new(false, primitive);
        }
    }
}
