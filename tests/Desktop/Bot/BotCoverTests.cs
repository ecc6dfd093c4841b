/*
 * Builds a roofed hall out of box colliders and asks BotCover whether a point is covered, where to
 * approach a target from and where a hero under the roof gets out. The scene callback fills in the
 * two target transforms, so the queries must come after the load and its tick. Shutdown sits in a
 * finally block so that a failed assertion still ends the runtime.
 */
namespace TarvelHero.Desktop.Tests;

public class BotCoverTests
{
    // A hall 6 wide and 20 long, open at z = 0, roofed at 3.2: walls left, right and at the back (z = 20).
    private static void Hall()
    {
        // The slab spans y 3.0 to 3.4, so its underside meets the wall tops at 1.5 + 3 / 2 = 3,
        // and its 6.4 width reaches the outer faces of both side walls.
        Box("Roof", new Vector3(0f, 3.2f, 10f), new Vector3(6.4f, 0.4f, 20f));
        Box("Left", new Vector3(-3f, 1.5f, 10f), new Vector3(0.4f, 3f, 20f));
        Box("Right", new Vector3(3f, 1.5f, 10f), new Vector3(0.4f, 3f, 20f));
        Box("Back", new Vector3(0f, 1.5f, 20f), new Vector3(6f, 3f, 0.4f));
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
    }

    private static void Box(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        // No size is set on the collider, so the scale alone carries the box's dimensions.
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>();
    }

    [Fact]
    public void A_target_under_a_roof_is_made_for_through_its_opening_and_a_hero_under_it_walks_out_the_same_way()
    {
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        try
        {
            Transform inside = null!, outside = null!;
            rt.Scenes.LoadNow(new SceneDefinition(0, "Cover", _ =>
            {
                Hall();
                inside = new GameObject("Inside").transform;
                inside.position = new Vector3(0f, 1f, 17f);
                outside = new GameObject("Outside").transform;
                outside.position = new Vector3(30f, 1f, 5f);
            }));
            rt.Tick(1f / 60f);
            var cover = new BotCover();

            Assert.True(BotCover.Covered(inside.position));
            var door = cover.DoorOf(inside);
            Assert.NotNull(door);
            // Straight out of the open end, clear of the eaves, not round the side of a wall.
            Assert.InRange(door!.Value.Z, -5.5f, -1f);
            Assert.InRange(door.Value.X, -0.5f, 0.5f);
            Assert.False(BotCover.Covered(door.Value));

            // Null is the answer for a target in the open, which needs no way in.
            Assert.Null(cover.DoorOf(outside));

            var exit = cover.ExitFrom(new Vector3(1f, 1f, 12f), 0f);
            Assert.NotNull(exit);
            Assert.InRange(exit!.Value.Z, -5.5f, -1f);
        }
        finally
        {
            rt.Shutdown();
        }
    }
}
