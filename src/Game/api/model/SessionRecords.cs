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
    public MonthlyDiamondPack? monthly_diamond_pack; // the pack itself
}

/// <summary>A monthly Diamond pack on sale.</summary>
public class MonthlyDiamondPack
{
    public int id;
    public int leaflet_id; // leaflet that explains the premium time
}
