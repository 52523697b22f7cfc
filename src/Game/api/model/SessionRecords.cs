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
    public int term; // days the pack lasts
    public int leaflet_id; // leaflet that explains the premium time
    public int daily_diamond_amount; // Diamonds granted each day of the term
    public double tower_battle_point_rate; // tower point recovery while in force (1 for none)
    public double pvp_medal_rate; // area war medals while in force (1 for none)
    public Title? limited_title; // title that comes with the pack, or none
}
