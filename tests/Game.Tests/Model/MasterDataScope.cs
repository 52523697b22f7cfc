using Model;
using Vorel;

namespace Game.Tests.Model;

/// <summary>Installs a small master data set for one test and clears it afterwards.</summary>
public sealed class MasterDataScope : IDisposable
{
    public MasterDataScope(MasterDataSet set) => MasterData.Set(set);

    public MasterDataScope(params Weapon[] weapons) : this(new MasterDataSet { weapons = weapons }) { }

    public void Dispose() => MasterData.Set(null);
}
