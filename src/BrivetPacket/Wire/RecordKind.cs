namespace Quillmoor.BrivetPackets.Wire;

/// <summary>MS-NRBF record type codes (RecordTypeEnumeration).</summary>
internal enum RecordKind : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembers = 2,
    ClassWithMembers = 3,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleObject = 16,
    ArraySingleString = 17,
    MethodCall = 21,
    MethodReturn = 22,
}

/// <summary>MS-NRBF BinaryTypeEnumeration: how a member's type is described.</summary>
internal enum BinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>The MS-NRBF PrimitiveTypeEnumeration codes the packets use.</summary>
internal static class PrimitiveCode
{
    public const byte Int32 = 8;
    public const byte Single = 11;
}

/// <summary>MS-NRBF BinaryArrayTypeEnumeration code of an array of arrays.</summary>
internal static class ArrayShape
{
    public const byte Jagged = 1;
}
