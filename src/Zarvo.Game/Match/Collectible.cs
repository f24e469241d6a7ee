using Zarvo.Engine;

namespace Zarvo.Game.Match;

/// <summary>Something on the field the ball picks up by flying through its trigger area.</summary>
public abstract class Collectible : Behaviour
{
    public abstract void ApplyReward();

    /// <summary>Gives the reward and removes the collectible; called by the ball when it starts to overlap it.</summary>
    public void Collect()
    {
        ApplyReward();
        // The spawner keeps its own for the next spawn, so play makes no garbage; others are destroyed.
        if (CollectiblesSpawnManager.instance is { } spawner && spawner.Made(this)) GameObject.SetActive(false);
        else Destroy(GameObject);
    }
}
