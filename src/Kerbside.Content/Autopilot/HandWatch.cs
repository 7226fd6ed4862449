using System.Runtime.CompilerServices;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Autopilot;

/// <summary>
/// Every hand at work on one engine, heard in one place: a level's own tape hears the clicks and holds of whatever
/// plays it (the player's pointer needs none of this; it is device input).
/// </summary>
internal static class HandWatch
{
    private static readonly ConditionalWeakTable<Engine, List<Action<HandAction>>> Listeners = new();

    public static void Add(Engine engine, Action<HandAction> listener) => Listeners.GetOrCreateValue(engine).Add(listener);

    public static void Remove(Engine engine, Action<HandAction> listener)
    {
        if (Listeners.TryGetValue(engine, out var list)) list.Remove(listener);
    }

    public static void Raise(Engine engine, HandAction action)
    {
        if (!Listeners.TryGetValue(engine, out var list)) return;
        // Backwards by index: a listener may leave as it hears, and a hand acts every frame, so no copy.
        for (var i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) list[i](action);
    }
}
