/*
 * Boots the game in a fixture, validates all its resources and fails with every reported error,
 * one per line.
 */
namespace Quillo.Game.Tests;

[Collection("Runtime")]
public sealed class AllResourcesTests
{
    [Fact]
    public void Every_prefab_scene_and_material_under_content_loads_without_error()
    {
        using var game = new GameFixture();
        var errors = game.Runtime.Resources.ValidateAll().ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
