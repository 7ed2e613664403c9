/*
 * Finds out by reflection which lifecycle methods a component type overrides and packs the answer
 * into one bit mask. HookTable.For computes a type's mask on the first request and serves it from
 * a shared cache afterwards. Scene tests these bits on a component to decide which update lists it
 * joins and which hooks are worth calling.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Crumple.Engine.Scenes;

/// <summary>Which lifecycle hooks a component type overrides; the loop only calls those.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    CollisionEnter = 1 << 8,
    CollisionStay = 1 << 9,
    CollisionExit = 1 << 10,
    TriggerEnter = 1 << 11,
    TriggerStay = 1 << 12,
    TriggerExit = 1 << 13,
    JointBreak = 1 << 14,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hooks> cache = new();

    /// <summary>
    /// The collision, trigger and joint flags drop the On prefix of their methods, so each pair is
    /// spelled out. A hook without an entry here leaves its bit unset.
    /// </summary>
    private static readonly (string Name, Hooks Flag)[] names =
    [
        (nameof(Component.Awake), Hooks.Awake),
        (nameof(Component.OnEnable), Hooks.OnEnable),
        (nameof(Component.Start), Hooks.Start),
        (nameof(Component.FixedUpdate), Hooks.FixedUpdate),
        (nameof(Component.Update), Hooks.Update),
        (nameof(Component.LateUpdate), Hooks.LateUpdate),
        (nameof(Component.OnDisable), Hooks.OnDisable),
        (nameof(Component.OnDestroy), Hooks.OnDestroy),
        (nameof(Component.OnCollisionEnter), Hooks.CollisionEnter),
        (nameof(Component.OnCollisionStay), Hooks.CollisionStay),
        (nameof(Component.OnCollisionExit), Hooks.CollisionExit),
        (nameof(Component.OnTriggerEnter), Hooks.TriggerEnter),
        (nameof(Component.OnTriggerStay), Hooks.TriggerStay),
        (nameof(Component.OnTriggerExit), Hooks.TriggerExit),
        (nameof(Component.OnJointBreak), Hooks.JointBreak),
    ];

    public static Hooks For(Type type) => cache.GetOrAdd(type, Compute);

    private static Hooks Compute(Type type)
    {
        var result = Hooks.None;
        foreach (var (name, flag) in names)
        {
            foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                // GetBaseDefinition ties the method to the one declared in Component, so an
                // overload or a method hiding it with new does not count, while an override
                // inherited from an intermediate class does. Overriding Start and Update gives 4 |
                // 16 = 20.
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                {
                    result |= flag;
                    break;
                }
            }
        }
        return result;
    }
}
