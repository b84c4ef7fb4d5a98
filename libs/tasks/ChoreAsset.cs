using GearRun.Engine;
using GearRun.Libs.DataStructures;

namespace GearRun.Libs.Tasks;

/// <summary>Base of task assets run from a prepared copy bound to the component hosting their routines.</summary>
public abstract class ChoreAsset : DataAsset
{
    protected Behaviour? mono;

    public abstract ChoreAsset GetPrepared(Behaviour mono);

    public abstract event OnDoAnything? OnFinish;
}
