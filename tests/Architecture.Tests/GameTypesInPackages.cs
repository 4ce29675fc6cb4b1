using System.Reflection;
using System.Reflection.Emit;

namespace Architecture.Tests;

/// <summary>
/// The game's types a built assembly's code uses, per top namespace below a root: read from every type's base,
/// interfaces, fields, signatures and method bodies (the IL's type, field and method tokens), nested and
/// compiler-made types counted with the type they sit in.
/// </summary>
static class GameTypesInPackages
{
    static readonly Dictionary<short, OpCode> opCodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>For each namespace below <paramref name="root"/> (its first part), the types of <paramref name="used"/> its code uses.</summary>
    public static Dictionary<string, SortedSet<string>> Find(Assembly scanned, string root, Assembly used)
    {
        var found = new Dictionary<string, SortedSet<string>>();
        foreach (Type type in scanned.GetTypes())
        {
            Type outer = type;
            while (outer.DeclaringType != null) outer = outer.DeclaringType;
            string ns = outer.Namespace ?? "";
            if (!ns.StartsWith(root + ".")) continue;
            string part = ns[(root.Length + 1)..].Split('.')[0];
            if (!found.TryGetValue(part, out var names)) found[part] = names = new SortedSet<string>();
            foreach (Type t in Referenced(type))
                foreach (Type leaf in Unwrap(t))
                    if (leaf.Assembly == used && !leaf.IsGenericParameter) names.Add(Outer(leaf).FullName!);
        }
        return found;
    }

    static Type Outer(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    static IEnumerable<Type> Referenced(Type type)
    {
        if (type.BaseType != null) yield return type.BaseType;
        foreach (Type i in type.GetInterfaces()) yield return i;
        foreach (FieldInfo f in type.GetFields(Declared)) yield return f.FieldType;
        foreach (PropertyInfo p in type.GetProperties(Declared)) yield return p.PropertyType;
        foreach (MethodBase m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (ParameterInfo p in m.GetParameters()) yield return p.ParameterType;
            if (m.GetMethodBody() is not { } body) continue;
            foreach (LocalVariableInfo local in body.LocalVariables) yield return local.LocalType;
            foreach (Type t in InBody(m, body.GetILAsByteArray() ?? [])) yield return t;
        }
    }

    /// <summary>The types the IL names: those of type tokens, and the declaring, field, return and parameter types of field and method tokens.</summary>
    static IEnumerable<Type> InBody(MethodBase method, byte[] il)
    {
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            short value = il[at++];
            if (value == 0xFE) value = unchecked((short)(0xFE00 | il[at++]));
            OpCode op = opCodes[value];
            switch (op.OperandType)
            {
                case OperandType.InlineType or OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok:
                    MemberInfo member = method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs)!;
                    if (member is Type t) yield return t;
                    else
                    {
                        if (member.DeclaringType != null) yield return member.DeclaringType;
                        if (member is FieldInfo f) yield return f.FieldType;
                        if (member is MethodInfo mi) yield return mi.ReturnType;
                        if (member is MethodBase mb) foreach (ParameterInfo p in mb.GetParameters()) yield return p.ParameterType;
                    }
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    at += op.OperandType switch
                    {
                        OperandType.InlineNone => 0,
                        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                        OperandType.InlineVar => 2,
                        OperandType.InlineI8 or OperandType.InlineR => 8,
                        _ => 4,
                    };
                    break;
            }
        }
    }

    /// <summary>A type with the element types of its arrays and references and the arguments of its generics.</summary>
    static IEnumerable<Type> Unwrap(Type t)
    {
        if (t.HasElementType)
        {
            foreach (Type e in Unwrap(t.GetElementType()!)) yield return e;
            yield break;
        }
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
        {
            yield return t.GetGenericTypeDefinition();
            foreach (Type a in t.GetGenericArguments())
                foreach (Type e in Unwrap(a)) yield return e;
            yield break;
        }
        yield return t;
    }
}
