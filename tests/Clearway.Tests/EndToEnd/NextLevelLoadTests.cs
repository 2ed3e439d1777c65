using System.Globalization;
using System.Text;
using Clearway.Engine.Animation;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.Storage;
using Clearway.Game;
using Clearway.Game.Content.World;
using Clearway.Game.Core;
using Clearway.Game.Gameplay;
using Clearway.Game.Runner;
using Xunit;

namespace Clearway.Tests.EndToEnd;

/// <summary>
/// The bonus run's copies are kept from one level's scene to the next and reset, instead of built again; the
/// level the player gets must be the one a load that builds everything gives.
/// </summary>
public sealed class NextLevelLoadTests
{
    [Theory]
    [InlineData(0, 1)] // a won level: boards broken, the runner at rest on a line
    [InlineData(6, 2)]
    public void The_next_level_built_from_kept_bonus_copies_is_the_one_a_fresh_build_gives(int level, int seed)
    {
        using var kept = Played(level, seed);
        using var fresh = Played(level, seed);

        // The same game in both up to here; one of them loses the bonus run just before its next load, so that
        // load has to build it anew.
        Assert.Equal(Describe(kept.manager.Level), Describe(fresh.manager.Level));
        Assert.Contains("glassBroken Untagged 0 True", Describe(kept.manager.Level), StringComparison.Ordinal);
        var keptCopies = kept.world.FindObjectsOfType<ColoredPlatform>()[0].gameObject;
        fresh.world.Destroy(fresh.manager.Level);
        kept.Continue();
        fresh.Continue();
        kept.harness.Step();
        fresh.harness.Step();

        Assert.True(keptCopies.activeInHierarchy && keptCopies.transform.parent == kept.manager.Level.transform, "the kept copy serves the new level");
        Assert.Equal(Describe(fresh.manager.Level), Describe(kept.manager.Level));
        Assert.Equal(LineValues(fresh.world), LineValues(kept.world));

        // And it plays to the same end. Not to the same last digit of every block's resting place: Jitter solves
        // contacts in the order bodies entered it, and the kept bonus run's bodies never left.
        Assert.Equal(fresh.PlayLevel(), kept.PlayLevel());
        Assert.Equal(fresh.manager.bonusDiamondValue, kept.manager.bonusDiamondValue);
    }

    [Fact]
    public void The_effects_copies_play_made_wait_for_the_next_level_and_its_load_builds_none()
    {
        using var p = Played(2, 1);
        var effects = LastingPieces.Of(p.world).effects;
        Template[] kinds = [effects.ripple, effects.blockBurst, effects.waterSplash, effects.exclamation];
        var before = kinds.Select(k => Copies(p.world, k)).ToList();

        p.Continue();
        p.harness.Step();

        for (var i = 0; i < kinds.Length; i++)
        {
            // The same copies, every one switched off and waiting, at least as many as a load prepares.
            var after = Copies(p.world, kinds[i]);
            Assert.Equal(before[i], after);
            Assert.All(after, c => Assert.False(c.activeSelf));
            Assert.Equal(after.Count, p.world.PooledCount(kinds[i]));
            Assert.True(after.Count >= 6, $"{kinds[i].name}: {after.Count} copies");
        }

        Assert.True(p.PlayLevel().won);
    }

    private static List<GameObject> Copies(GameWorld world, Template template) =>
        [.. world.Objects.Where(o => o.name == template.name)];

    /// <summary>A game that has won <paramref name="level"/> and asked for the next one's load, the frame before it.</summary>
    private static Playthrough Played(int level, int seed)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(SaveKeys.Tutorial, 7);
        store.SetInt(SaveKeys.CurrentLevel, level);
        var p = new Playthrough(store, seed).Boot();
        Assert.True(p.PlayLevel().won);
        p.RunUntil(() => p.world.isSceneLoadPending, 15f, "the end page did not ask for the next load");
        return p;
    }

    // What the runner's downward ray reads along the bonus run, line by line.
    private static string LineValues(GameWorld world)
    {
        var text = new StringBuilder();
        var lines = world.FindObjectsOfType<ColoredPlatform>();
        foreach (var line in lines)
        {
            var above = line.transform.position + new Vec3(0f, 2f, 0f);
            var hit = world.physics.Raycast(above, -Vec3.UnitY, 5f, out var h, 1 << BonusPieces.LineLayer);
            text.Append(hit ? h.collider.GetComponent<ColoredPlatform>()!.myValue : -1).Append(' ');
        }

        return text.ToString();
    }

    // Every object under the level's container, depth first: flags, placement, and what each part shows or holds.
    private static string Describe(GameObject root)
    {
        var text = new StringBuilder();
        Walk(root, 0);
        return text.ToString();

        void Walk(GameObject go, int depth)
        {
            var t = go.transform;
            text.Append(CultureInfo.InvariantCulture, $"{new string(' ', depth)}{go.name} {go.tag} {go.layer} {go.activeSelf} {t.position} {t.rotation} {t.lossyScale}");
            foreach (var c in go.Components)
            {
                text.Append(CultureInfo.InvariantCulture, $" [{c.GetType().Name} {c.enabled} {Detail(c)}]");
            }

            text.AppendLine();
            foreach (var child in t.Children)
            {
                Walk(child.gameObject, depth + 1);
            }
        }
    }

    private static string Detail(Component c) => c switch
    {
        MeshRenderer r => string.Join(",", r.sharedMaterials.Select(m => $"{m.name} {m.color}")),
        TextMesh3D t => $"{t.text} {t.color}",
        ColoredPlatform p => p.myValue.ToString(CultureInfo.InvariantCulture),
        Animator a => a.currentStateName,
        Collider col => Bounds(col),
        BonusBreakObject b => $"{b.greenBurst.name} {b.greenMat.name}",
        _ => string.Empty,
    };

    private static string Bounds(Collider c)
    {
        c.GetWorldBounds(out var min, out var max);
        return $"{min} {max} {c.isTrigger} {c.attachedRigidbody is not null}";
    }
}
