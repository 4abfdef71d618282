/*
 * Fills the property fields of an object by reflection, so a set only has to declare them. Init
 * asks SlotsOf for the fields of the object's type, then creates, defaults and loads each property
 * in turn. The field tables sit in a static cache, built once per type under a lock.
 */
using System.Reflection;

namespace Quiver.Gameplay.App.Props;

/// <summary>
/// Binds a property set: each of its property slots, in declaration order, gets a property made from the slot's
/// declaration (unless it already holds one), and every property loads itself.
/// </summary>
public sealed class PropComp
{
    private static readonly Dictionary<Type, FieldInfo[]> SlotTables = new();

    private object? _parent;

    public void Init(object parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _parent = parent;
        var setName = parent.GetType().Name;
        foreach (var slot in SlotsOf(parent.GetType()))
        {
            var declaration = slot.GetCustomAttribute<PropAttribute>(inherit: false);
            if (declaration is null)
            {
                GameEngine.Current.Log.Error(setName + "." + slot.Name + " has no PropAttribute");
                continue;
            }
            // Keeping an existing object on a repeated Init preserves references to it and any
            // follower bound with BindMaxProp.
            if (slot.GetValue(_parent) is not AProp property)
            {
                // Needs a public constructor taking three strings; the Coins slot gives new
                // IntProp("Coins", EventName.PropCoinsChanged, "Coins").
                property = (AProp)Activator.CreateInstance(slot.FieldType, slot.Name, declaration.EventName, declaration.Desc)!;
                slot.SetValue(_parent, property);
            }
            // Must come before OnInit, because IntProp falls back on Defalut while loading.
            if (declaration.Defalut is not null) property.TakeDefault(declaration.Defalut);
            property.OnInit();
        }
    }

    private static FieldInfo[] SlotsOf(Type type)
    {
        lock (SlotTables)
        {
            if (SlotTables.TryGetValue(type, out var known)) return known;
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            var slots = new List<FieldInfo>();
            foreach (var field in fields)
            {
                if (!typeof(AProp).IsAssignableFrom(field.FieldType)) continue;
                if (field.FieldType.IsAbstract)
                    throw new InvalidOperationException($"{type.Name}.{field.Name} cannot be a property slot: binding makes the slot's own class, so it must be a concrete property class.");
                slots.Add(field);
            }
            // GetFields promises no order, so metadata tokens supply the declaration order.
            slots.Sort(static (x, y) => x.MetadataToken.CompareTo(y.MetadataToken));
            var table = slots.ToArray();
            SlotTables[type] = table;
            return table;
        }
    }
}
