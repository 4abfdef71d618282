using System.Runtime.CompilerServices;

namespace Quiver.Gameplay.UI;

/// <summary>Reads a field that the scene or template must have set, with an error that names it when it is not.</summary>
internal static class SceneField
{
    public static T Require<T>(T? value, Component owner, [CallerArgumentExpression(nameof(value))] string field = "") where T : class =>
        value ?? throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.Object.Name}' has no {field} set in its scene data.");
}
