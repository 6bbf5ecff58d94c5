/*
 * Turns a behaviour type into flags for the step methods it overrides, by reflection on first
 * request and from a shared cache afterwards.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Norvale.Engine;

/// <summary>The per-step methods a behaviour type overrides, answered once per type.</summary>
internal static class PhaseOverrides
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, Phases> Known = new();

    /// <summary>
    /// A type overriding Update and LateUpdate yields 2 | 4 = 6. Racing threads may both compute a
    /// new type, with equal results.
    /// </summary>
    public static Phases Of(Type type) => Known.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Behaviour.FixedUpdate)) ? Phases.FixedUpdate : 0)
        | (Overrides(t, nameof(Behaviour.Update)) ? Phases.Update : 0)
        | (Overrides(t, nameof(Behaviour.LateUpdate)) ? Phases.LateUpdate : 0));

    /// <summary>
    /// The lookup finds the most derived version, so an override anywhere between Behaviour and the
    /// type counts, inherited ones included.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, Instance, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
