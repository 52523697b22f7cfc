/*
 * Read-only contracts that let code use a weapon, an item or a titled user name without depending
 * on the concrete record class behind it.
 */
namespace Model.Interfaces
{
    public interface IWeapon
    {
        int BaseID { get; }
        int TextureID { get; }
        int VoiceID { get; }
    }

    public interface IItem
    {
        int ID { get; }
        int Amount { get; }
    }

    public interface IUserName
    {
        string? userTitle { get; }
        string? userName { get; }
    }
}

namespace Model.Expansions
{
    public interface IDummyInjection<T>
    {
        T DummyInjection();
    }
}
