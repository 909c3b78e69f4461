using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>The multiplier a finish step's road reports to the game view when a moving piece touches it.</summary>
public sealed class MultiReward : Component
{
    public float multi = 1f;

    public void Init(float mmm) => multi = mmm;
}
