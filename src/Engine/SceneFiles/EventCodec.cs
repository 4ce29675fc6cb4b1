/*
 * Converts an event's bindings to JSON and back, checking methods against their targets on load.
 * WriteEvent and ReadEvent handle the list and hand each entry to Write or Read, while BindingsOf
 * reaches the list inside an event whose exact type is known only at run time. Both directions
 * look the method up by name and argument count through EventBinding.FindMethod and code the
 * constant by its parameter type, so they must keep using the same lookup. The FieldPath passed
 * along tells errors which entry and key failed.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// Events as the list of their scene bindings: <c>{"target": ref, "method": "Name", "mode": "Constant",
/// "constant": value}</c>. The constant is written and read by the type of the target method's parameter, so it
/// needs no type tag, and loading checks that the method exists.
/// </summary>
internal static class EventCodec
{
    public static JsonArray WriteEvent(object gameEvent, ValueWriter writer, FieldPath at)
    {
        var json = new JsonArray();
        List<EventBinding> bindings = BindingsOf(gameEvent);
        for (int i = 0; i < bindings.Count; i++) json.Add(Write(bindings[i], writer, at.Index(i)));
        return json;
    }

    /// <summary>A binding whose target is gone keeps its method name but loses its constant.</summary>
    public static JsonObject Write(EventBinding b, ValueWriter writer, FieldPath at)
    {
        var json = new JsonObject
        {
            ["target"] = writer.Write(b.target, typeof(Component), at.Member("target")),
            ["method"] = b.methodName,
        };
        // None is left out, so a binding read back without this key keeps the mode a new
        // EventBinding starts with.
        if (b.mode != EventArgumentMode.None) json["mode"] = b.mode.ToString();
        // Without a live target there is no type on which to find the method, hence no parameter
        // type to write the constant by. Read accepts the result: a mode of Constant with neither
        // target nor constant.
        if (b.mode == EventArgumentMode.Constant && b.target is { isDestroyed: false } target)
        {
            // A constant fills exactly one parameter, so the lookup asks for one. A missing method
            // fails the save here, naming the object and field.
            MethodInfo method = EventBinding.FindMethod(target.GetType(), b.methodName, 1)
                ?? throw new SceneFileException(writer.references.file, at.objectName, at.Member("method").field,
                    $"{target.GetType().Name} has no method '{b.methodName}' taking 1 argument(s)");
            json["constant"] = writer.Write(b.constant, method.GetParameters()[0].ParameterType, at.Member("constant"));
        }
        return json;
    }

    public static object ReadEvent(JsonElement json, Type type, object? existing, ReadContext ctx, FieldPath at)
    {
        ctx.Expect(json, JsonValueKind.Array, at, "a list of event bindings");
        // The type of value the event passes to its listeners, or null for a non-generic event,
        // which passes nothing.
        Type? argument = type.IsGenericType ? type.GetGenericArguments()[0] : null;
        // All entries are read before the event is touched, so an error in a later one leaves the
        // existing bindings as they were.
        var read = new List<EventBinding>();
        int i = 0;
        foreach (JsonElement b in json.EnumerateArray()) read.Add(Read(b, inEvent: true, argument, ctx, at.Index(i++)));
        // Filling the existing event keeps listeners its component added from code.
        object gameEvent = existing ?? Activator.CreateInstance(type)!;
        List<EventBinding> bindings = BindingsOf(gameEvent);
        // Bindings from the file replace the old ones; without clearing, reading into an existing
        // event would double them.
        bindings.Clear();
        bindings.AddRange(read);
        return gameEvent;
    }

    /// <summary>Reads one binding; inside an event, a passed-on argument must suit the target method.</summary>
    public static EventBinding Read(JsonElement json, bool inEvent, Type? argument, ReadContext ctx, FieldPath at)
    {
        ctx.Expect(json, JsonValueKind.Object, at, "an event binding");
        var binding = new EventBinding();
        Type? targetType = null;
        // Held as raw JSON because its type depends on the target, method and mode, and the keys
        // may come in any order. The checks that combine keys wait until after the loop for the
        // same reason.
        JsonElement? constant = null;
        foreach (JsonProperty p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target":
                    binding.target = (Component?)ctx.ReadReference(p.Value, typeof(Component), at.Member("target"), out targetType);
                    break;
                case "method":
                    binding.methodName = (string)ValueReader.Read(p.Value, typeof(string), null, ctx, at.Member("method"))!;
                    break;
                case "mode":
                    binding.mode = (EventArgumentMode)ValueReader.Read(p.Value, typeof(EventArgumentMode), null, ctx, at.Member("mode"))!;
                    break;
                case "constant":
                    constant = p.Value;
                    break;
                default:
                    throw ctx.Error(at, $"unknown key '{p.Name}' in an event binding (known: target, method, mode, constant)");
            }
        }
        if (binding.methodName.Length == 0) throw ctx.Error(at.Member("method"), "an event binding needs a method name");
        if (constant != null && binding.mode != EventArgumentMode.Constant)
            throw ctx.Error(at.Member("constant"), $"a constant is given, but the binding's mode is {binding.mode}");
        // With no target type the method cannot be checked, so the binding is returned with just
        // its name and mode.
        if (targetType == null)
        {
            if (constant != null) throw ctx.Error(at.Member("constant"), "a binding without a target cannot carry a constant");
            return binding;
        }
        // Mode None looks for a method without parameters, any other mode for one with a single
        // parameter, so overloads sharing a name are told apart by the mode.
        int arity = binding.mode == EventArgumentMode.None ? 0 : 1;
        MethodInfo method = EventBinding.FindMethod(targetType, binding.methodName, arity)
            ?? throw ctx.Error(at.Member("method"), $"{targetType.Name} has no method '{binding.methodName}' taking {arity} argument(s)");
        Type? parameter = arity == 1 ? method.GetParameters()[0].ParameterType : null;
        // The parameter must accept the event's type without conversion: an object parameter takes
        // a string, but an int parameter is refused for a float event. A binding read outside an
        // event skips this test, having no event type to compare with.
        if (binding.mode == EventArgumentMode.Passed && inEvent && (argument == null || !parameter!.IsAssignableFrom(argument)))
            throw ctx.Error(at.Member("mode"), argument == null
                ? "an event without an argument has nothing to pass on"
                : $"the event passes a {ValueWriter.Name(argument)}, which {targetType.Name}.{binding.methodName} cannot take");
        // A constant that gets this far implies mode Constant, so the arity was 1 and the
        // parameter type is not null.
        if (constant is { } c) binding.constant = ValueReader.Read(c, parameter!, null, ctx, at.Member("constant"));
        return binding;
    }

    /// <summary>
    /// Returns the event's own list, not a copy, so changes by the caller land in the event. If the
    /// field is null, a new list is stored in it first, which means even writing an event can fill
    /// that field.
    /// </summary>
    static List<EventBinding> BindingsOf(object gameEvent)
    {
        FieldInfo field = gameEvent.GetType().GetField(nameof(GameEvent.bindings))!;
        if (field.GetValue(gameEvent) is not List<EventBinding> list) field.SetValue(gameEvent, list = new List<EventBinding>());
        return list;
    }
}
