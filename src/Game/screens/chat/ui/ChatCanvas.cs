using Platform;

namespace LogChatEngine.UI;

/// <summary>The chat's canvas (stand-in): its message list.</summary>
public sealed class ChatCanvas : Behaviour
{
    [SerializeField] private MessageFilter? _message = null;

    public MessageFilter? Message { get => _message; set => _message = value; }
}

/// <summary>The chat's message list (stand-in): its rows are drawn again from the store when asked.</summary>
public sealed class MessageFilter : Behaviour
{
    /// <summary>How often the visible rows were drawn again.</summary>
    public int Refreshes { get; private set; }

    /// <summary>Raised each time the visible rows are to be drawn again from the store.</summary>
    public event Action? Refreshed;

    public void RefreshContent()
    {
        Refreshes++;
        Refreshed?.Invoke();
    }
}
