using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Obstacles;

namespace GearRun.Game.Items;

/// <summary>A coin on the track: the runner's body takes it, it flies to the coin box on the HUD and is gone.</summary>
public sealed class CoinCollect : Behaviour
{
    protected override void OnStart() => PlayerBody.CheckTrigger(this, "Coin");

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerBody.Is(other)) return;
        FXUIController.Instance?.CollectCoinPlayFxUi(Transform.Position);
        SceneObject.SetActive(false);
    }
}
