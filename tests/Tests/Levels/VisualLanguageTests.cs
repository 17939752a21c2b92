using Levels;
using Platform;

namespace Tests.Levels;

/// <summary>
/// The look's language on every level (docs/art.md), as far as a test can see it: decorations and rails are
/// drawings only, standing off the plane of play; hazards wear the one striped, pulsing material; every mover
/// shows its track.
/// </summary>
public class VisualLanguageTests
{
    private static IEnumerable<string> Courses() =>
        LevelCatalog.All.Select(l => "Levels/" + l.name).Append("Levels/Test/ArtShowcase");

    [Fact]
    public void DecorationsAndRailsHaveNoCollidersAndStandOffThePlaneOfPlay()
    {
        using var t = new TestHost();
        foreach (var path in Courses())
        {
            var go = Object.Instantiate(AssetStore.Load<Template>(path)!);
            var p = go.GetComponent<Game.clPlatformBase>()!;
            var decor = go.GetComponentsInChildren<Transform>(true)
                .Where(x => x.name.StartsWith("Crate") || x.name.StartsWith("Lamp") || x.name.StartsWith("Sign")).ToArray();
            Assert.True(decor.Length >= 2, path);
            foreach (var d in decor)
            {
                Assert.Empty(d.GetComponentsInChildren<Collider>(true));
                Assert.True(d.position.X <= -5f, $"{path}: {d.name} stands in the course, at x = {d.position.X}");
            }
            Assert.All(p.props, pr => Assert.Contains(pr.transform, decor));
            var movers = go.GetComponentsInChildren<Game.clObstacleInterpolator>(true).Where(m => m.isMover).ToArray();
            foreach (var m in movers)
            {
                var rails = m.transform.parent!.GetComponentsInChildren<Transform>(true).Where(x => x.name.StartsWith("Rail") && x.parent == m.transform.parent).ToArray();
                Assert.Equal(m.moveNodeArray.Length - 1, rails.Length);
                Assert.All(rails, r => Assert.Empty(r.GetComponentsInChildren<Collider>(true)));
                // Behind the moving piece (2 wide), not in it.
                Assert.All(rails, r => Assert.True(r.position.X < -1f, path));
            }
            // Whatever moved back, the course did not: every collider is in the plane of play.
            foreach (var c in go.GetComponentsInChildren<Collider>(true))
                Assert.True(MathF.Abs(c.transform.position.X) < 0.01f, $"{path}: collider {c.name} off the plane at x = {c.transform.position.X}");
            Object.Destroy(go);
            t.Step();
        }
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR") || l.StartsWith("EXCEPTION"));
    }

    [Fact]
    public void EveryHazardWearsTheStripedPulsingHazardColourAndNothingElseDoes()
    {
        using var t = new TestHost();
        // The enemy showcase's follower looks for the player, which a course built on its own does not have.
        t.ExpectErrors("no object at \"/Engine/Player\"");
        var stripes = AssetStore.Load<Material>("Themes/Materials/DeathZone");
        foreach (var path in Courses().Append("Levels/Test/EnemyShowcase"))
        {
            var go = Object.Instantiate(AssetStore.Load<Template>(path)!);
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
            {
                bool hazard = r.gameObject.CompareTag(Game.clGameDefs.cTAG_HAZARD);
                Assert.True(hazard == ReferenceEquals(r.sharedMaterial, stripes), $"{path}: {r.name}");
                if (hazard) Assert.NotNull(r.GetComponent<MaterialPulse>());
            }
            Object.Destroy(go);
            t.Step();
        }
        foreach (var bomb in new[] { "Game/Enemies/Bomb", "Game/Enemies/NumberedBomb" })
        {
            var go = Object.Instantiate(AssetStore.Load<Template>(bomb)!);
            var body = go.transform.Find("Body")!.GetComponent<MeshRenderer>()!;
            Assert.Equal("Hazard", body.sharedMaterial!.name);
            Assert.NotNull(body.GetComponent<MaterialPulse>());
            Object.Destroy(go);
            t.Step();
        }
    }
}
