using Vorel;

namespace LogChatEngine;

/// <summary>The chat's manager (stand-in: only what the player record sets on it).</summary>
public sealed class ChatManager : SingletonBehaviour<ChatManager>
{
    /// <summary>The fewest seconds between two reloads the player asks for.</summary>
    public int ManualReloadInterval { get; set; }
}
