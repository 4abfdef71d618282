using System.Reflection;
using System.Runtime.CompilerServices;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.App;

/// <summary>
/// Every mutable static of the game that holds a number, a flag, an enum or a text comes back to its start value
/// through the harness's process-wide reset, so no test sees what the one before it left. It sets the crash reporter's
/// process-wide statics too, so it runs apart from the tests that use them.
/// </summary>
[Collection(ProcessWide.Name)]
public class StaticStateTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_mutable_static_of_the_game_is_back_to_its_start_value_after_the_reset()
    {
        var fields = MutableStatics();
        // Every class registers its reset in its static constructor: run them all, as a long run would.
        foreach (var field in fields) RuntimeHelpers.RunClassConstructor(field.DeclaringType!.TypeHandle);
        GameState.Reset();
        var start = fields.ToDictionary(static f => f, static f => f.GetValue(null));

        var notReset = new List<string>();
        try
        {
            foreach (var field in fields) field.SetValue(null, Changed(field.FieldType, start[field]));
            GameState.Reset();
            foreach (var field in fields)
                if (!Equals(field.GetValue(null), start[field])) notReset.Add(Name(field));
        }
        finally
        {
            foreach (var field in fields) field.SetValue(null, start[field]);
        }

        Assert.NotEmpty(fields);
        Assert.Empty(notReset);
    }

    /// <summary>The static fields that a run can change and that hold a value, not an object.</summary>
    private static List<FieldInfo> MutableStatics()
    {
        var fields = new List<FieldInfo>();
        foreach (var type in typeof(GameState).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(Statics))
            {
                if (field.IsLiteral || field.IsInitOnly) continue;
                // The compiler's caches of lambdas.
                if (field.Name.StartsWith("<>", StringComparison.Ordinal) || type.Name.StartsWith("<>", StringComparison.Ordinal)) continue;
                var kind = field.FieldType;
                if (kind.IsPrimitive || kind.IsEnum || kind == typeof(string) || kind == typeof(decimal)) fields.Add(field);
            }
        }
        return fields;
    }

    private static object Changed(Type kind, object? value) => value switch
    {
        bool b => !b,
        int i => i + 1,
        long l => l + 1,
        float f => f + 1f,
        double d => d + 1.0,
        string s => s + "-changed",
        null when kind == typeof(string) => "changed",
        _ when kind.IsEnum => Enum.ToObject(kind, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) + 1),
        _ => Convert.ChangeType(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) + 1, kind, System.Globalization.CultureInfo.InvariantCulture),
    };

    private static string Name(FieldInfo field)
    {
        string name = field.Name;
        // An auto-property's backing field, "<Name>k__BackingField".
        if (name.StartsWith('<')) name = name[1..name.IndexOf('>', StringComparison.Ordinal)];
        return $"{field.DeclaringType!.FullName}.{name}";
    }
}
