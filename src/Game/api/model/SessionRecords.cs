namespace Model;

/// <summary>A monthly Diamond pack the player has bought and that is still in force.</summary>
public class UserMonthlyDiamondPack
{
    public int user_id;
    public int monthly_diamond_pack_id;
    public int start_at; // Unix seconds
    public int end_at; // Unix seconds
    public int remaining_time; // seconds left at the reply
    public int remaining_daily_diamond_days; // daily grants left
}
