namespace Orvalen.Models;

/// <summary>
/// Base of the models that announce changes. A raise hands listeners the model as sender and is
/// harmless when nobody listens; the caller passes the event's chain as it reads it at that moment.
/// </summary>
public abstract class BaseModel
{
    public virtual void DispatchEvent(EventHandler? handler) => handler?.Invoke(this, EventArgs.Empty);

    public virtual void DispatchEvent<T>(EventHandler<T>? handler, T args) => handler?.Invoke(this, args);
}
