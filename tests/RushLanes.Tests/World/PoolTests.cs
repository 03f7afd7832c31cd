/*
 * Exercises object pools, the scripts that retire passed obstacles and power-ups, the power-up
 * generator and the item control, in small worlds built by hand. The tests move a camera and step
 * simulated time, so no real clock is involved. For a pool an object is free once it is inactive,
 * so a test gives one back with SetActive(false). Times are picked just before and just after the
 * moment a check or wait falls due, which pins the schedule from both sides.
 */
using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.World;

public class PoolTests
{
    static ObjectPooling Pool(params Prefab[] templates)
    {
        // Callers build their templates before this runs, because arguments are evaluated first,
        // so a template has to outlive the change of world.
        WorldFixture.Fresh();
        var go = new GameObject("Pool");
        // The pool stands off the origin so that an object placed at world zero can be told from
        // one left at its parent's position.
        go.transform.position = new Vector3(5f, 1f, 2f);
        var pool = go.AddComponent<ObjectPooling>();
        pool.objectToPool.AddRange(templates);
        return pool;
    }

    /// <summary>What every caller does: take an object and put it to use.</summary>
    static GameObject Take(ObjectPooling pool)
    {
        var go = pool.GetObject();
        // Until it is active the object still counts as free, and the next GetObject could hand
        // out the same one.
        go.SetActive(true);
        return go;
    }

    [Fact]
    public void A_pool_creates_only_when_everything_is_in_use_and_reuses_the_earliest_free_object()
    {
        var pool = Pool(WorldFixture.Bare("Coin", "Coin"));

        var first = Take(pool);
        Assert.Same(pool.transform, first.transform.parent);
        Assert.Equal(Vector3.Zero, first.transform.position);
        var second = Take(pool);
        Assert.NotSame(first, second);
        first.SetActive(false);          // collected
        // One of the two objects is free, so it is handed back and the list stays at 2.
        Assert.Same(first, Take(pool));
        Assert.Equal(2, pool.objectArrayList.Count);

        var third = Take(pool);
        // Both older objects were in use when the third was asked for, so it was created. With
        // second and third now free, the list order decides: second comes out before third, and
        // reuse does not reorder the list.
        second.SetActive(false);
        third.SetActive(false);
        Assert.Same(second, Take(pool));
        Assert.Same(third, Take(pool));
        Assert.Equal(new[] { first, second, third }, pool.objectArrayList);
    }

    [Fact]
    public void A_pool_of_several_templates_draws_one_only_when_it_creates()
    {
        var a = WorldFixture.Bare("A");
        var b = WorldFixture.Bare("B");
        var pool = Pool(a, b);
        // Nothing is given back between the takes, so all thirty are creations, enough draws for
        // both templates to turn up.
        var made = Enumerable.Range(0, 30).Select(_ => Take(pool)).ToList();
        Assert.Equal(new HashSet<Prefab> { a, b }, made.Select(m => m.prefab!).ToHashSet());

        foreach (var m in made) m.SetActive(false);
        var again = Enumerable.Range(0, 30).Select(_ => Take(pool)).ToList();
        // Reuse follows list order, so the same thirty objects return in the same sequence, each
        // still with the template it was made from.
        Assert.Equal(made, again);
        Assert.Equal(made.Select(m => m.prefab), again.Select(m => m.prefab));
    }

    /// <summary>A pooled obstacle at z 10 whose despawn child sits 2 units behind its origin (world z 12).</summary>
    static (GameObject obstacle, GameObject cam) Obstacle()
    {
        WorldFixture.Fresh();
        var cam = WorldFixture.Camera(0f);
        var obstacle = new GameObject("Obstacle");
        obstacle.transform.position = new Vector3(0f, 0f, 10f);
        var child = new GameObject("Despawn", obstacle.transform);
        child.transform.localPosition = new Vector3(0f, 0f, 2f);
        child.AddComponent<DestroyObstacle>();
        return (obstacle, cam);
    }

    static void CameraAt(GameObject cam, float z) => cam.transform.position = new Vector3(0f, 9.5f, z);

    [Fact]
    public void A_passed_obstacle_goes_back_at_the_checks_one_second_after_it_is_taken_and_every_two_after()
    {
        var (obstacle, cam) = Obstacle();
        CameraAt(cam, 12f);                 // level with the despawn child: it stays
        // Runs past the first check at 1 s. The child's world z is 10 + 2 = 12, and a camera at
        // exactly 12 must not count as past it.
        WorldFixture.StepSeconds(1.2f);
        Assert.True(obstacle.activeSelf);

        CameraAt(cam, 12.5f);               // past it, but the next check is at 3 s
        // Brings the time to 2.8 s, short of the check at 3 s; the 0.3 s after that takes it to
        // 3.1 s.
        WorldFixture.StepSeconds(1.6f);
        Assert.True(obstacle.activeSelf);
        WorldFixture.StepSeconds(0.3f);
        Assert.False(obstacle.activeSelf);
        // The repeating check must stop with the obstacle, or an old schedule would still be
        // pending at the next activation.
        Assert.False(obstacle.transform.Find("Despawn")!.GetComponent<DestroyObstacle>()!.IsInvoking());
    }

    [Fact]
    public void Taken_again_an_obstacle_runs_one_fresh_check_from_its_new_activation()
    {
        var (obstacle, cam) = Obstacle();
        WorldFixture.StepSeconds(0.5f);
        // Switching off and on at 0.5 s moves the first check from 1 s to 1.5 s.
        obstacle.SetActive(false);
        obstacle.SetActive(true);
        CameraAt(cam, 20f);
        // The old schedule (due at 1 s) is gone; the new one first checks 1 s after this activation.
        WorldFixture.StepSeconds(0.9f);
        // The time is 1.4 s and the camera is well past z 12, so a surviving old check would
        // already have removed the obstacle at 1 s.
        Assert.True(obstacle.activeSelf);
        WorldFixture.StepSeconds(0.15f);
        Assert.False(obstacle.activeSelf);
    }

    [Fact]
    public void A_passed_power_up_is_destroyed_at_its_next_check()
    {
        WorldFixture.Fresh();
        var cam = WorldFixture.Camera(0f);
        var powerUp = new GameObject("Power Up");
        powerUp.transform.position = new Vector3(0f, -1.2f, 5f);
        // The child keeps a local position of zero, so the camera has to pass the power-up's own z
        // of 5.
        new GameObject("Destroy Power Up", powerUp.transform).AddComponent<DestroyPowerUp>();
        WorldFixture.StepSeconds(1.5f);
        Assert.False(powerUp.isDestroyed);

        CameraAt(cam, 6f);
        WorldFixture.StepSeconds(0.6f);
        // This one was not placed by a generator, so it is destroyed; one that a generator placed
        // is only switched off and used again.
        Assert.True(powerUp.isDestroyed);
    }

    [Fact]
    public void A_power_up_taken_off_the_track_is_placed_again_later_and_checks_for_the_camera_again()
    {
        WorldFixture.Fresh();
        var cam = WorldFixture.Camera(0f);
        var generator = new GameObject("Power Up Generator").AddComponent<PowerUpGenerator>();
        generator.powerUps.Add(new Prefab("Power Up", () =>
        {
            var go = new GameObject("Power Up") { tag = "MagnetPower" };
            new GameObject("Destroy Power Up", go.transform).AddComponent<DestroyPowerUp>();
            return go;
        }));
        generator.MakeAhead(1);
        // Counted once the power-up has been made ahead, so the equal count at the end shows that
        // neither placement created anything.
        int objects = Runtime.LiveObjectCount;

        var first = generator.Place(0, new Vector3(0f, -1.2f, 5f));
        CameraAt(cam, 6f);
        WorldFixture.StepSeconds(1.1f);
        Assert.False(first.activeSelf);            // passed: off the track

        var again = generator.Place(0, new Vector3(6f, -1.2f, 50f));
        Assert.Same(first, again);
        Assert.True(again.activeInHierarchy);
        Assert.Null(again.transform.parent);
        Assert.Equal(new Vector3(6f, -1.2f, 50f), again.transform.position);
        WorldFixture.StepSeconds(1.1f);
        // The camera is still at z 6, behind the new place at z 50, so the check that has run
        // leaves the power-up standing.
        Assert.True(again.activeSelf);
        CameraAt(cam, 51f);
        WorldFixture.StepSeconds(1.1f);
        Assert.False(again.activeSelf);            // its check ran again from the new place
        Assert.Equal(objects, Runtime.LiveObjectCount);
    }

    /// <summary>
    /// With three textures the valid indexes are 0 to 2; -1 and 3 lie just outside on either side
    /// and fall back to "a".
    /// </summary>
    [Theory]
    [InlineData(-1, "a")]
    [InlineData(0, "a")]
    [InlineData(2, "c")]
    [InlineData(3, "a")]
    public void An_item_shows_the_asked_texture_or_the_first_when_out_of_range(int index, string shown)
    {
        WorldFixture.Fresh();
        var go = new GameObject("Item");
        var item = go.AddComponent<ItemControl>();
        item.mat = go.AddComponent<MeshRenderer>();
        item.mat.sharedMaterial = new Material("Item");
        item.tex = new[] { "a", "b", "c" };
        item.ChangeTexture(index);
        Assert.Equal(shown, item.mat.sharedMaterial.mainTexture);
    }

    [Fact]
    public void An_item_switches_its_volume_on_and_destroys_itself_after_its_wait()
    {
        WorldFixture.Fresh();
        var go = new GameObject("Item");
        var item = go.AddComponent<ItemControl>();
        item.coll = ModelFactory.Volume(go, Vector3.Zero, Vector3.One);
        // Starts switched off, so that finding it enabled below can only be the work of
        // InitBullet.
        item.coll.enabled = false;
        item.waitTime = 1f;

        item.InitBullet();
        Assert.True(item.coll.enabled);
        WorldFixture.StepSeconds(0.9f);
        Assert.False(go.isDestroyed);
        WorldFixture.StepSeconds(0.2f);
        Assert.True(go.isDestroyed);
        Assert.False(item.coll.enabled);
    }

    [Fact]
    public void Objects_made_ahead_are_what_a_pool_grows_by_and_it_draws_its_template_just_as_when_it_makes_one()
    {
        var a = WorldFixture.Bare("A");
        var b = WorldFixture.Bare("B");
        var made = Pool(a, b);
        // Keeps the templates rather than the objects, because the next call to Pool starts
        // another world.
        var takenThen = Enumerable.Range(0, 12).Select(_ => Take(made).prefab).ToList();
        // One further draw shows how far the random sequence has moved on. If taking spares used
        // more or fewer draws than creating does, the two values would differ.
        ulong drawAfter = (ulong)GameRandom.Range(0, int.MaxValue);

        // The comparison depends on a fresh world putting GameRandom back to the same starting
        // point.
        var ahead = Pool(a, b);
        ahead.MakeAhead(12);
        int objects = Runtime.LiveObjectCount;
        var takenNow = Enumerable.Range(0, 12).Select(_ => Take(ahead)).ToList();

        // The same draws in the same order: a seeded track stays the same track.
        Assert.Equal(takenThen, takenNow.Select(o => o.prefab));
        Assert.Equal(drawAfter, (ulong)GameRandom.Range(0, int.MaxValue));
        Assert.Equal(objects, Runtime.LiveObjectCount);
        Assert.Equal(takenNow, ahead.objectArrayList);
        // Fits a stock of twelve for each of the two templates: 24 made ahead, less the 12 taken.
        // A stock per template is needed because the draws could ask for the same one twelve
        // times.
        Assert.Equal(12, ahead.SpareCount);

        // Past what was made ahead it makes new objects again.
        for (int i = 0; i < 20; i++) Take(ahead);
        // Twenty takes met only 12 spares, so at least eight objects had to be created.
        Assert.True(Runtime.LiveObjectCount > objects);
    }
}
