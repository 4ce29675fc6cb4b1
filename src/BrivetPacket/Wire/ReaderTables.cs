using System.Runtime.CompilerServices;

namespace Quillmoor.BrivetPackets.Wire;

/// <summary>The kinds of object a packet stream may hold; nothing else is ever built from the wire.</summary>
internal enum ObjectKind : byte
{
    Packet,
    Vector3,
    Matrix,
    Tag,
    JaggedArray,
    Int32Array,
}

/// <summary>What a member value or array entry stands for in its object.</summary>
internal enum Role : byte
{
    Tag,
    NetId,
    GameId,
    X,
    Y,
    Z,
    Values,
    TagValue,
    Row,
}

internal enum ValueKind : byte
{
    Null,
    NullRun,
    Int32,
    Single,
    Reference,
    Object,
}

/// <summary>
/// One member value or array entry. <see cref="Bits"/> holds the number, the null run's length, the
/// referenced id, or (for <see cref="ValueKind.Object"/>) the index of the object's slot.
/// </summary>
internal struct WireValue
{
    public ValueKind Kind;
    public Role Role;
    public int Bits;
    public int Offset;
}

/// <summary>An object read from the stream: its id, kind, and where its values or data lie.</summary>
internal struct ObjectSlot
{
    public int Id;
    public ObjectKind Kind;
    public int Offset;
    public int ValueStart;
    public int ValueCount;
    public int DataOffset;
    public int Length;
    /// <summary>For a row array: the first row it was placed in, so shared rows are built once.</summary>
    public int FirstRow;
}

[InlineArray(ClassShape.MaxMembers)]
internal struct MemberOrder
{
    private Role _element;
}

/// <summary>A class description (from ClassWithMembersAndTypes) that ClassWithId records may repeat.</summary>
internal struct ClassShape
{
    public const int MaxMembers = 6;

    public int MetadataId;
    public ObjectKind Kind;
    public int MemberCount;
    public MemberOrder Members;
}

internal struct IdEntry
{
    public int Id;
    public int Slot;
}
