// Types for the name rule's own test: two of one name in two namespaces, beside a generic and nested ones.
namespace Architecture.Tests.SameNames.A
{
    sealed class Thing;
    sealed class Thing<T>;
    sealed class Holder { internal sealed class Entry; }
}

namespace Architecture.Tests.SameNames.B
{
    sealed class Thing;
    sealed class Holder { internal sealed class Entry; }
}
