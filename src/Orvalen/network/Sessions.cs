using Orvalen.Models;

namespace Orvalen.Network;

/// <summary>Helpers for the per-context sessions.</summary>
internal static class Sessions
{
    /// <summary>
    /// Makes a session bound to <paramref name="context"/>, so that it captures that context (and reads that
    /// context's account) even when the slot is filled from another flow.
    /// </summary>
    public static T MadeIn<T>(ClientContext context, Func<T> make)
    {
        using (ClientContext.Bind(context))
            return make();
    }
}
