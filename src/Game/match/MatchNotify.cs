using Engine;

namespace Game.Match;

/// <summary>
/// Raises a match event to its listeners one by one: a listener that throws is logged and the
/// others still hear the event, and the rule that raised it carries on.
/// </summary>
internal static class MatchNotify
{
    public static void Raise(App app, Action? handlers)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                app.Log.Exception(ex);
            }
        }
    }

    public static void Raise<T>(App app, Action<T>? handlers, T value)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(value);
            }
            catch (Exception ex)
            {
                app.Log.Exception(ex);
            }
        }
    }

    public static void Raise<T1, T2>(App app, Action<T1, T2>? handlers, T1 first, T2 second)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T1, T2>)handler)(first, second);
            }
            catch (Exception ex)
            {
                app.Log.Exception(ex);
            }
        }
    }
}
