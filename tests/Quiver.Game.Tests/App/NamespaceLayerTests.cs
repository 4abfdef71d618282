/*
 * Builds a graph of which game namespace uses which by reflection over the game's assembly, down
 * to the instructions of its method bodies, and searches it for cycles. Uses makes the graph:
 * UsedTypes gathers the types each type touches, Parts splits these into their elements and
 * generic arguments, and NamespaceOf turns them into nodes. PathBack then searches from a
 * namespace for a way back to it. A second test adds single edges to the graph, to prove that the
 * search would notice them.
 */
using System.Reflection;
using System.Reflection.Emit;
using Quiver.Gameplay.App;

namespace Quiver.Gameplay.Tests.App;

/// <summary>
/// The game's namespaces form layers: following what each one's compiled code uses (signatures, base types,
/// attributes and the members its method bodies touch) never leads back to where it started.
/// </summary>
public class NamespaceLayerTests
{
    /// <summary>
    /// DeclaredOnly leaves inherited members out, so they count for the type that declares them and
    /// not for the types derived from it.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit value of the instruction, the same form in which AddBody puts
    /// together what it reads.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(static f => (OpCode)f.GetValue(null)!)
        .ToDictionary(static o => o.Value);

    [Fact]
    public void No_namespace_of_the_game_reaches_itself_again()
    {
        var uses = Uses(typeof(Game).Assembly);
        var cycles = new List<string>();
        // Each namespace is tried as a start, so a cycle through three namespaces is listed three
        // times, once from each. The ordinal order keeps the list steady between runs.
        foreach (var start in uses.Keys.Order(StringComparer.Ordinal))
        {
            var path = PathBack(uses, start);
            if (path is not null) cycles.Add(string.Join(" -> ", path));
        }
        // With no namespaces found there would be no cycles either, and the test would pass
        // without having looked at anything.
        Assert.True(uses.Count > 10, "The game's namespaces were not found.");
        Assert.True(cycles.Count == 0, "Cycles:\n" + string.Join("\n", cycles));
    }

    [Theory]
    [InlineData("Quiver.Gameplay.Services.Analytics", "Quiver.Gameplay.App")]
    [InlineData("Quiver.Gameplay.App.Settings", "Quiver.Gameplay.App.Events")]
    [InlineData("Quiver.Gameplay.Rules", "Quiver.Gameplay.Match")]
    public void The_walk_sees_the_uses_that_close_a_cycle(string from, string to)
    {
        // The edges a cycle was once made of: the walk must report each as a cycle once it is put back.
        var uses = Uses(typeof(Game).Assembly);
        // No cycle may exist beforehand, so the one found afterwards must come from the added
        // edge. It closes only if the game's code really leads from the second namespace back to
        // the first.
        Assert.Null(PathBack(uses, from));
        uses[from].Add(to);
        Assert.NotNull(PathBack(uses, from));
    }

    /// <summary>A shortest chain of uses from <paramref name="start"/> back to itself, or null.</summary>
    private static List<string>? PathBack(Dictionary<string, HashSet<string>> uses, string start)
    {
        // Maps each namespace to the one it was first reached from. It also marks what has been
        // visited: TryAdd refuses a second entry, so nothing is queued twice and the search ends
        // even when there are cycles that miss the start.
        var cameFrom = new Dictionary<string, string>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var next in uses.GetValueOrDefault(at) ?? [])
            {
                if (next == start)
                {
                    var path = new List<string> { start };
                    // Walks back from the last namespace and inserts each step right behind the
                    // start, which turns the order round. For A to B to C to A, the path grows
                    // from A to A, C, then A, B, C, and the final Add closes it with A.
                    for (var step = at; step != start; step = cameFrom[step]) path.Insert(1, step);
                    path.Add(start);
                    return path;
                }
                if (cameFrom.TryAdd(next, at)) queue.Enqueue(next);
            }
        }
        return null;
    }

    /// <summary>For each namespace of the game, the other namespaces of the game its types use.</summary>
    private static Dictionary<string, HashSet<string>> Uses(Assembly game)
    {
        var uses = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var type in game.GetTypes())
        {
            var from = NamespaceOf(type);
            if (from is null) continue;
            // The entry is made before any use is known, so a namespace that uses no other still
            // counts as found.
            if (!uses.TryGetValue(from, out var set)) uses[from] = set = new HashSet<string>(StringComparer.Ordinal);
            foreach (var used in UsedTypes(type))
            {
                // Types of other assemblies and uses within one namespace add no edge, so a
                // namespace never points directly at itself.
                var to = used.Assembly == game ? NamespaceOf(used) : null;
                if (to is not null && to != from) set.Add(to);
            }
        }
        return uses;
    }

    /// <summary>The namespace a type's code is written in: a nested or compiler-made type counts as its outermost one.</summary>
    private static string? NamespaceOf(Type type)
    {
        while (type.DeclaringType is not null) type = type.DeclaringType;
        // Null, for a type outside the game's namespaces or in none, tells Uses to skip it.
        return type.Namespace is { } name && name.StartsWith("Quiver.Gameplay", StringComparison.Ordinal) ? name : null;
    }

    /// <summary>
    /// The result may hold a type many times over; the sets in Uses take care of repeats.
    /// </summary>
    private static IEnumerable<Type> UsedTypes(Type type)
    {
        var found = new List<Type>();
        if (type.BaseType is { } baseType) found.Add(baseType);
        found.AddRange(type.GetInterfaces());
        AddAttributes(found, type.GetCustomAttributesData());
        foreach (var field in type.GetFields(Declared))
        {
            found.Add(field.FieldType);
            AddAttributes(found, field.GetCustomAttributesData());
        }
        foreach (var property in type.GetProperties(Declared)) found.Add(property.PropertyType);
        foreach (var @event in type.GetEvents(Declared)) if (@event.EventHandlerType is { } handler) found.Add(handler);
        // GetMethods leaves constructors out, so they are joined on. Property and event accessors
        // are among the methods, which is how their bodies get read.
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method is MethodInfo info) found.Add(info.ReturnType);
            foreach (var parameter in method.GetParameters()) found.Add(parameter.ParameterType);
            AddAttributes(found, method.GetCustomAttributesData());
            AddBody(found, type, method);
        }
        return found.SelectMany(Parts);
    }

    /// <summary>
    /// Reads the attributes as metadata without creating them. A type handed over with typeof
    /// counts as a use, just like the attribute's own type.
    /// </summary>
    private static void AddAttributes(List<Type> found, IList<CustomAttributeData> attributes)
    {
        foreach (var attribute in attributes)
        {
            found.Add(attribute.AttributeType);
            foreach (var argument in attribute.ConstructorArguments.Concat(attribute.NamedArguments.Select(static a => a.TypedValue)))
                if (argument.Value is Type given) found.Add(given);
        }
    }

    /// <summary>The types of every member a method's body names (calls, field reads and writes, news, casts, typeof).</summary>
    private static void AddBody(List<Type> found, Type type, MethodBase method)
    {
        // Abstract and interface methods without a body give null here.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) return;
        // Inside generic code a token can refer to a type parameter, and ResolveMember needs the
        // surrounding generic arguments to resolve it.
        var typeArguments = type.IsGenericTypeDefinition ? type.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethodDefinition ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            // 0xFE announces a two-byte instruction. The bytes FE 01 become (short)0xFE01, which
            // is -511, the key that the table holds for it; a one-byte instruction is its own key.
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var code = OpCodesByValue[value];
            switch (code.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    // These four operand kinds hold a 4-byte metadata token, which names the
                    // member in the type's module.
                    var member = type.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArguments, methodArguments);
                    if (member is Type named) found.Add(named);
                    else if (member is not null)
                    {
                        if (member.DeclaringType is { } owner) found.Add(owner);
                        // A call such as FindComponent<Launch>() uses Launch, although the method
                        // itself is declared on another type.
                        if (member is MethodInfo { IsGenericMethod: true } generic) found.AddRange(generic.GetGenericArguments());
                        if (member is FieldInfo field) found.Add(field.FieldType);
                    }
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then that many 4-byte targets: three targets take
                    // 4 + 4 * 3 = 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    at += Size(code.OperandType);
                    break;
            }
        }
    }

    /// <summary>
    /// The sizes must be exact: one wrong step and the walk would take operand bytes for
    /// instructions from there on. The default of 4 covers long branches, 32-bit integers, 32-bit
    /// floats, strings and signatures.
    /// </summary>
    private static int Size(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    /// <summary>A type with what it is made of: element types and generic arguments.</summary>
    private static IEnumerable<Type> Parts(Type type)
    {
        // Arrays, by-reference types and pointers count as what they hold.
        if (type.HasElementType) return Parts(type.GetElementType()!);
        // Dictionary<string, List<Launch>> gives string, Launch, List<> and Dictionary<,>, so a
        // game type is found however deep it sits.
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            return type.GetGenericArguments().SelectMany(Parts).Append(type.GetGenericTypeDefinition());
        return [type];
    }
}
