namespace Quest;

/// <summary>What the quest screen's deck cards ask of their picture holder: the quest engine's holder, by the screen's name.</summary>
public interface IDeckAsset : QuestEngine.IDeckAsset;

/// <summary>
/// The quest screen's deck pictures. It serves the quest engine's supply panel too, so the deck page's supply uses
/// the same counted pictures as its cards.
/// </summary>
public sealed class DeckAsset : QuestEngine.DeckPictures, IDeckAsset;
