using System.Buffers;
using Quillo.Engine.Core;

namespace Quillo.Framework;

/// <summary>
/// The framework's synchronous publish/subscribe bus, keyed by event-type strings. A dispatch calls the listeners
/// of its type inside the raiser's call, newest subscription first. During a dispatch a listener may remove its own
/// or other subscriptions (a removed one is not called when its turn comes) and may add new ones (they are first
/// called by the next dispatch). A listener that throws is logged and the walk goes on.
/// </summary>
public sealed class NkEventDispatcher : ManagerSingleton<NkEventDispatcher>
{
    /// <summary>Subscriptions per event type, in the order of subscribing; a list once made stays until everything is cleared.</summary>
    private readonly Dictionary<string, List<NkPairOfListenerAndSelector>> m_dictListeners = new(StringComparer.Ordinal);

    /// <summary>Subscribes <paramref name="sel"/>; false for an empty type. A duplicate is warned about and registered all the same.</summary>
    public bool AddEventListener(string eventType, NkListenerSelector sel)
    {
        if (string.IsNullOrEmpty(eventType)) return false;
        if (sel == null)
        {
            Log.Warning($"AddEventListener without a listener, type={eventType}");
            return false;
        }
        if (HasEventListener(eventType, sel)) Log.Warning("重复监听！type=" + eventType);
        if (!m_dictListeners.TryGetValue(eventType, out var list))
        {
            list = new List<NkPairOfListenerAndSelector>();
            m_dictListeners[eventType] = list;
        }
        list.Add(new NkPairOfListenerAndSelector(sel.Target, sel));
        return true;
    }

    /// <summary>True when a subscription of the type has a selector equal to <paramref name="sel"/> (same method, same target).</summary>
    public bool HasEventListener(string eventType, NkListenerSelector sel)
    {
        if (sel == null || !m_dictListeners.TryGetValue(eventType, out var list)) return false;
        foreach (var pair in list)
        {
            if (pair.selector.Equals(sel)) return true;
        }
        return false;
    }

    /// <summary>Removes the oldest subscription of the type equal to <paramref name="sel"/>; false when there is none. Later duplicates stay.</summary>
    public bool RemoveEventListener(string eventType, NkListenerSelector sel)
    {
        if (!HasEventListener(eventType, sel)) return false;
        var list = m_dictListeners[eventType];
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].selector.Equals(sel)) continue;
            list[i].removed = true;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>Removes every subscription, of every type, whose listener is <paramref name="target"/>.</summary>
    public void RemoveAllEventListenersWithTarget(object target)
    {
        foreach (var list in m_dictListeners.Values)
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(list[i].listener, target)) continue;
                list[i].removed = true;
                list.RemoveAt(i);
            }
        }
        Log.Info("removeAllEventListenersWithTarget by " + target);
    }

    /// <summary>
    /// With the empty type, drops every list of every type and answers true; otherwise empties that type's list
    /// (the list stays) and answers false.
    /// </summary>
    public bool RemoveAllEventListeners(string eventType)
    {
        if (string.IsNullOrEmpty(eventType))
        {
            foreach (var list in m_dictListeners.Values) MarkRemoved(list);
            m_dictListeners.Clear();
            return true;
        }
        if (m_dictListeners.TryGetValue(eventType, out var typed))
        {
            MarkRemoved(typed);
            typed.Clear();
        }
        return false;
    }

    public int DispatchEvent(string eventType, INkEventData? data) => DispatchEvent(new NkEvent(eventType, data));

    /// <summary>Calls the type's listeners, newest first, and answers how many subscriptions there were when it began.</summary>
    public int DispatchEvent(NkEvent e)
    {
        if (!m_dictListeners.TryGetValue(e.eventType, out var list)) return 0;
        var n = list.Count;
        if (n == 0) return 0;
        // The walk goes over the subscriptions as they were when it began; pooled, as dispatches may nest.
        var snapshot = ArrayPool<NkPairOfListenerAndSelector>.Shared.Rent(n);
        try
        {
            list.CopyTo(snapshot);
            for (var i = n - 1; i >= 0; i--)
            {
                var pair = snapshot[i];
                if (pair.removed) continue;
                try
                {
                    pair.selector(e);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"listener of {e.eventType}");
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<NkPairOfListenerAndSelector>.Shared.Return(snapshot);
        }
        return n;
    }

    private static void MarkRemoved(List<NkPairOfListenerAndSelector> list)
    {
        foreach (var pair in list) pair.removed = true;
    }
}
