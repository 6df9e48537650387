/*
 * Turns calls into the bytes of a binary-formatter stream, in call order and with no check of that
 * order. A caller writes Header first, then the root and the other objects, and End last. A record
 * that starts a class or an array only announces its contents: the caller must follow it with
 * exactly the announced member values or elements. Object ids are chosen by the caller, and they
 * are what ties Reference and ClassWithIdOf to other records.
 */
using System.Text;

namespace DailyDoodle.State;

/// <summary>Writes the records of an MS-NRBF stream, one call per record.</summary>
internal sealed class NrbfWriter
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte MessageEnd = 11;
    private const byte ObjectNull = 10;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;
    private const byte ArraySinglePrimitive = 15;
    private const byte ArraySingleString = 17;

    private readonly BinaryWriter _out;

    // BinaryWriter's length-prefixed UTF-8 strings are exactly the format's LengthPrefixedString.
    public NrbfWriter(Stream stream) => _out = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);

    /// <summary>
    /// The root id must be the object id given to the record that holds the outermost object, since
    /// a reader starts from it.
    /// </summary>
    public void Header(int rootId)
    {
        _out.Write(SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1); // header id
        _out.Write(1);  // major version
        _out.Write(0);  // minor version
    }

    /// <summary>Starts a class record of a type from the core library; the caller writes the member values next.</summary>
    public void SystemClass(int objectId, string typeName, IReadOnlyList<NrbfMember> members)
    {
        _out.Write(SystemClassWithMembersAndTypes);
        _out.Write(objectId);
        _out.Write(typeName);
        _out.Write(members.Count);
        // The format stores the members as columns, not member by member: all names, then all kind
        // bytes, then the extra type details. One Int32 member gives its name, byte 0, then byte
        // 8. Merging these loops would break any class with two or more members.
        foreach (var m in members) _out.Write(m.Name);
        foreach (var m in members) _out.Write((byte)m.Kind);
        foreach (var m in members)
        {
            // String and StringArray members fall through on purpose, because their kind byte
            // already says everything and the format has no further detail for them.
            switch (m.Kind)
            {
                case NrbfMemberKind.Primitive:
                case NrbfMemberKind.PrimitiveArray:
                    _out.Write((byte)m.Primitive);
                    break;
                case NrbfMemberKind.SystemClass:
                    _out.Write(m.ClassName!);
                    break;
            }
        }
    }

    /// <summary>Another object of a class already described by the record <paramref name="metadataId"/>.</summary>
    public void ClassWithIdOf(int objectId, int metadataId)
    {
        // Carries no names or types, so the record with the metadata id must come earlier in the
        // stream, and the values that follow must match its members in number, order and type.
        _out.Write(ClassWithId);
        _out.Write(objectId);
        _out.Write(metadataId);
    }

    public void Reference(int objectId)
    {
        _out.Write(MemberReference);
        _out.Write(objectId);
    }

    public void String(int objectId, string value)
    {
        _out.Write(BinaryObjectString);
        _out.Write(objectId);
        _out.Write(value);
    }

    public void Null() => _out.Write(ObjectNull);

    /// <summary>
    /// Stands for a run of null elements in the shortest record that fits: 1 gives the single byte
    /// 10, 5 gives bytes 13 and 5, and 300 gives byte 14 and a four-byte count.
    /// </summary>
    public void Nulls(int count)
    {
        if (count == 1) { _out.Write(ObjectNull); return; }
        if (count < 256)
        {
            _out.Write(ObjectNullMultiple256);
            _out.Write((byte)count);
            return;
        }
        _out.Write(ObjectNullMultiple);
        _out.Write(count);
    }

    /// <summary>Starts a one-dimensional array of a core-library class; the elements follow.</summary>
    public void SystemClassArray(int objectId, int length, string elementTypeName)
    {
        _out.Write(BinaryArray);
        _out.Write(objectId);
        _out.Write((byte)0); // single
        _out.Write(1);       // rank
        _out.Write(length);
        _out.Write((byte)NrbfMemberKind.SystemClass);
        _out.Write(elementTypeName);
    }

    /// <summary>Starts a one-dimensional array of primitives; the values follow with <see cref="Primitive"/>.</summary>
    public void PrimitiveArray(int objectId, int length, NrbfPrimitive type)
    {
        _out.Write(ArraySinglePrimitive);
        _out.Write(objectId);
        _out.Write(length);
        _out.Write((byte)type);
    }

    /// <summary>Starts a one-dimensional string array; the elements follow as strings and nulls.</summary>
    public void StringArray(int objectId, int length)
    {
        _out.Write(ArraySingleString);
        _out.Write(objectId);
        _out.Write(length);
    }

    /// <summary>
    /// A bare four-byte value without a record type, for a member declared as Int32.
    /// </summary>
    public void Int32(int value) => _out.Write(value);

    /// <summary>
    /// Writes only the raw value, with no type tag, so the boxed type must be the one declared
    /// earlier: an int where Int16 was declared would write four bytes instead of two and shift
    /// everything after it. Other types, such as char or decimal, throw.
    /// </summary>
    public void Primitive(object value)
    {
        switch (value)
        {
            case bool v: _out.Write(v); break;
            case byte v: _out.Write(v); break;
            case sbyte v: _out.Write(v); break;
            case short v: _out.Write(v); break;
            case ushort v: _out.Write(v); break;
            case int v: _out.Write(v); break;
            case uint v: _out.Write(v); break;
            case long v: _out.Write(v); break;
            case ulong v: _out.Write(v); break;
            case float v: _out.Write(v); break;
            case double v: _out.Write(v); break;
            default: throw new NotSupportedException($"{value.GetType()} is not a supported primitive.");
        }
    }

    /// <summary>
    /// The flush hands any buffered bytes to the stream, which stays open and belongs to the
    /// caller.
    /// </summary>
    public void End()
    {
        _out.Write(MessageEnd);
        _out.Flush();
    }
}

/// <summary>
/// The numbers are written to the stream as they are, so they must keep the format's values.
/// </summary>
internal enum NrbfMemberKind : byte
{
    Primitive = 0,
    String = 1,
    SystemClass = 3,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>
/// Also stream bytes; each type here except None has a matching case in NrbfWriter.Primitive, and a
/// new one needs both.
/// </summary>
internal enum NrbfPrimitive : byte
{
    None = 0,
    Boolean = 1,
    Byte = 2,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
}

/// <summary>
/// Primitive matters only for the two primitive kinds, and ClassName must be set for SystemClass,
/// because SystemClass writes it without a null check.
/// </summary>
internal readonly record struct NrbfMember(string Name, NrbfMemberKind Kind, NrbfPrimitive Primitive = NrbfPrimitive.None, string? ClassName = null)
{
    public static NrbfMember Int32(string name) => new(name, NrbfMemberKind.Primitive, NrbfPrimitive.Int32);
}
