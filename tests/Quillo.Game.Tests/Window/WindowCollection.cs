namespace Quillo.Game.Tests.Window;

/// <summary>Tests that open a real window (through the executable) run one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}
