namespace Quiver.Gameplay.UI;

/// <summary>For whoever edits the scene data: show this field only while the named bool field is set. The running game does not read it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class ShowIfAttribute : Attribute
{
    public ShowIfAttribute(string fieldName) => FieldName = fieldName;

    public string FieldName { get; }
}
