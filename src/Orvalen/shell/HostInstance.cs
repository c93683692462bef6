using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The one live component of a kind on a host, kept in that host's client context: a component sets itself
/// into its own host's context, so two hosts side by side never see each other's.
/// </summary>
internal sealed class HostInstance<T> where T : Component
{
    private readonly ContextSlot<T?> slot = new((T?)null);

    /// <summary>The one set in the calling flow's context, alive or not.</summary>
    public T? Raw => slot.Value;

    /// <summary>The one set in the calling flow's context while it lives, else null.</summary>
    public T? Alive => slot.Value is { } found && found.IsAlive() ? found : null;

    /// <summary>The one set in <paramref name="context"/>, alive or not.</summary>
    public T? In(ClientContext context) => slot.In(context);

    public void Set(T component) => ClientContext.For(component.Host).Set(slot, component);

    /// <summary>Forgets <paramref name="component"/> if it is the one set on its host.</summary>
    public void Clear(T component)
    {
        if (component.Host.FindService<ClientContext>() is not { } context) return;
        if (ReferenceEquals(slot.In(context), component)) context.Set(slot, null);
    }
}
