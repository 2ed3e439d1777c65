/*
 * Runs once for each value of the level-name enum, so a name without a template fails under its
 * own case; the built object must also carry the enum name exactly, letter case included.
 */
using Clearway.Engine.Scenes;
using Clearway.Game.Content.World;
using Clearway.Game.Core;

namespace Clearway.Tests.Content.World;

public sealed class CataloguePiecesTests
{
    public static TheoryData<_Manager.levelNames> Names() => new(Enum.GetValues<_Manager.levelNames>());

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_piece_name_has_a_template_that_builds_an_object_of_that_name(_Manager.levelNames name)
    {
        using var world = new GameWorld();
        world.MakeCurrent();
        var pieces = new CataloguePieces(new WorldMaterials(), new WorldEffects());

        var copy = world.Instantiate(pieces.For(name), Vec3.Zero, Quat.Identity);

        Assert.Equal(name.ToString(), copy.name);
    }
}
