namespace Tutorial;

/// <summary>The tutorial step the player has reached; the tutorial adds its steps between these two.</summary>
public enum Tutee
{
    Start = 0,
    QuestSelect = 7,
    End = 9999,
}
