/*
 * Checks which cars and objects three spawner components create and where these stand. A test
 * builds the spawner outside the scene, fills in its fields and then adds its object to the scene;
 * that add does the spawning, so the results are read at once without running frames. The chosen
 * car travels through the static CarSelector.carIndex, and the seeded tests fix GameRandom before
 * the spawner draws its points. Points and PointOf work as a pair: the first lays out recognisable
 * points, the second turns a spawned object back into the index of the point it stands on.
 */
using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Game.Scenes;
using Crumple.Game.UI;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Menus;

/// <summary>The three spawners: the chosen car, parked cars on distinct points, scattered objects, and their bad data.</summary>
public class SpawnerTests : GameTest
{
    /// <summary>
    /// The templates stay outside the scene, so the searches for CarController can expect no car,
    /// or a single one, although several templates exist. Object name and VehicleName get the same
    /// text because the tests identify cars by either.
    /// </summary>
    private static CarController[] Templates(int n) =>
        [.. Enumerable.Range(0, n).Select(i =>
        {
            var car = new SceneObject("Car " + i).AddComponent<CarController>();
            car.VehicleName = "Car " + i;
            return car;
        })];

    /// <summary>
    /// Point i lies at x = 10·i and is turned 10·i degrees about Y, so point 2 is at x = 20, turned
    /// 20°. Position and rotation both identify it, which PointOf relies on.
    /// </summary>
    private static Transform[] Points(Scene scene, int n)
    {
        var points = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            var p = new SceneObject("Point " + i);
            p.Transform.SetLocalPositionAndRotation(new Vector3(i * 10f, 0f, 0f), Rotations.AngleAxis(i * 10f, Vector3.UnitY));
            scene.Add(p);
            points[i] = p.Transform;
        }
        return points;
    }

    /// <summary>
    /// Gives -1 when no point matches. Rotation must match as well as position, so an object on the
    /// right spot facing the wrong way counts as being on no point.
    /// </summary>
    private static int PointOf(SceneObject o, Transform[] points) =>
        Array.FindIndex(points, p => Vector3.Distance(p.Position, o.Transform.Position) < 1e-4f && Rotations.Angle(p.Rotation, o.Transform.Rotation) < 0.01f);

    /// <summary>
    /// Three templates make 0 to 2 the valid indexes; 3 and -1 are the nearest values outside at
    /// either end.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_car_index_outside_the_list_is_logged_and_makes_no_car(int index)
    {
        CarSelector.carIndex = index;
        var scene = SceneManager.CreateEmpty("spawn");
        var spawner = new SceneObject("Spawner").AddComponent<CarSpawner>();
        spawner.carPrefabs = Templates(3);
        spawner.spawnPoint = Points(scene, 1)[0];
        scene.Add(spawner.SceneObject);
        Assert.Contains(LogSink.Lines, l => l.Text == "Invalid carIndex: " + index);
        Assert.Empty(SceneObject.FindObjectsByType<CarController>());
    }

    [Fact]
    public void The_chosen_car_stands_on_the_point_tagged_as_the_players()
    {
        CarSelector.carIndex = 1;
        var scene = SceneManager.CreateEmpty("spawn");
        // The last point lies at x = 20, so a car left at the origin would fail the position
        // check.
        var point = Points(scene, 3)[2];
        var spawner = new SceneObject("Spawner").AddComponent<CarSpawner>();
        spawner.carPrefabs = Templates(3);
        spawner.spawnPoint = point;
        scene.Add(spawner.SceneObject);
        var car = Assert.Single(SceneObject.FindObjectsByType<CarController>());
        Assert.Equal("Car 1", car.VehicleName);
        Assert.Equal("Player", car.Tag);
        Assert.Equal(point.Position, car.Transform.Position);
    }

    /// <summary>
    /// The draw of points must hold for different random sequences, so the same checks run under
    /// three seeds.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Ten_car_spawner_parks_each_template_on_its_own_point_and_the_player_on_point_zero(int seed)
    {
        GameRandom.Seed(seed);
        CarSelector.carIndex = 3;
        var scene = SceneManager.CreateEmpty("spawn");
        var points = Points(scene, 8);
        var spawner = new SceneObject("Spawner").AddComponent<TenCarSpawner>();
        spawner.carPrefabs = Templates(4);
        spawner.spawnPoints = points;
        scene.Add(spawner.SceneObject);

        // The parked cars are listed in template order; the random part is which point a car gets.
        Assert.Equal(["Car 0", "Car 1", "Car 2", "Car 3"], spawner.ParkedCars.Select(c => c.VehicleName));
        var used = spawner.ParkedCars.Select(c => PointOf(c.SceneObject, points)).ToArray();
        Assert.Equal(4, used.Distinct().Count());
        // Point 0 is kept for the player. The range also rejects the -1 that PointOf gives for a
        // car standing on no point.
        Assert.All(used, p => Assert.InRange(p, 1, 7));
        Assert.Equal(0, PointOf(spawner.SpawnedCar!.SceneObject, points));
        Assert.Equal("Car 3", spawner.SpawnedCar.VehicleName);
        Assert.All(spawner.ParkedCars, c => Assert.NotEqual("Player", c.Tag));
    }

    /// <summary>
    /// One point goes to the player first, so the parked count is what remains: 3 points park 2, 1
    /// point parks none, and 0 points leave the player without a car too.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void Ten_car_spawner_with_too_few_points_parks_what_fits_instead_of_drawing_forever(int points, int parked)
    {
        CarSelector.carIndex = 0;
        var scene = SceneManager.CreateEmpty("spawn");
        var spawner = new SceneObject("Spawner").AddComponent<TenCarSpawner>();
        spawner.carPrefabs = Templates(12);
        spawner.spawnPoints = Points(scene, points);
        scene.Add(spawner.SceneObject);
        Assert.Equal(parked, spawner.ParkedCars.Count);
        Assert.Equal(points > 0, spawner.SpawnedCar is not null);
        Assert.Contains(LogSink.Lines, l => l.Text.Contains("parking " + parked, StringComparison.Ordinal));
    }

    /// <summary>
    /// With 20 points and 14 templates neither supply runs out, so the cap of ten is what stops the
    /// parking.
    /// </summary>
    [Fact]
    public void Ten_car_spawner_parks_at_most_ten()
    {
        var scene = SceneManager.CreateEmpty("spawn");
        var spawner = new SceneObject("Spawner").AddComponent<TenCarSpawner>();
        spawner.carPrefabs = Templates(14);
        spawner.spawnPoints = Points(scene, 20);
        scene.Add(spawner.SceneObject);
        Assert.Equal(10, spawner.ParkedCars.Count);
    }

    /// <summary>
    /// The gate sits at z = -50 while the points all have z = 0, so a car at the gate cannot be
    /// taken for one on a point. The spawner is added last, once its fields are set, because the
    /// add starts the spawning.
    /// </summary>
    private static RandomSpawner Scatter(Scene scene, int points, int count, int templates)
    {
        var spawner = new SceneObject("Spawner").AddComponent<RandomSpawner>();
        spawner.objectsToSpawn = [.. Templates(templates).Select(c => c.SceneObject)];
        spawner.spawnPoints = [.. Points(scene, points)];
        spawner.numberOfObjectsToSpawn = count;
        var menu = new SceneObject("Gate");
        menu.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
        scene.Add(menu);
        spawner.spawnPointsmenu = menu.Transform;
        scene.Add(spawner.SceneObject);
        return spawner;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Random_spawner_fills_distinct_points_and_puts_the_player_at_the_gate(int seed)
    {
        GameRandom.Seed(seed);
        CarSelector.carIndex = 1;
        var scene = SceneManager.CreateEmpty("spawn");
        var spawner = Scatter(scene, 12, 10, 3);
        var points = spawner.spawnPoints.ToArray();
        var used = spawner.SpawnedObjects.Select(o => PointOf(o, points)).ToArray();
        Assert.Equal(10, used.Length);
        Assert.Equal(10, used.Distinct().Count());
        // The distinct count alone would accept one object that stands on no point, since a single
        // -1 is also a distinct value.
        Assert.DoesNotContain(-1, used);
        Assert.Equal(new Vector3(0f, 0f, -50f), spawner.SpawnedCar!.Transform.Position);
        Assert.Equal("Car 1", spawner.SpawnedCar.Name);
        Assert.Equal("Player", spawner.SpawnedCar.Tag);
    }

    /// <summary>
    /// The first spawner has 9 points for 10 objects. The second has points to spare, 5 for 2, so
    /// the empty template list is what stops it. Both share one scene, and the last search covers
    /// them together: a refused spawn makes no player car either.
    /// </summary>
    [Fact]
    public void Random_spawner_with_too_few_points_or_nothing_to_place_spawns_nothing()
    {
        var scene = SceneManager.CreateEmpty("spawn");
        var short1 = Scatter(scene, 9, 10, 3);
        Assert.Contains(LogSink.Lines, l => l.Text == "Yeterli spawn noktası yok!");
        Assert.Empty(short1.SpawnedObjects);
        Assert.Null(short1.SpawnedCar);
        var empty = Scatter(scene, 5, 2, 0);
        Assert.Contains(LogSink.Lines, l => l.Text == "Spawn edilecek objeler listesi boş!");
        Assert.Null(empty.SpawnedCar);
        Assert.Empty(SceneObject.FindObjectsByType<CarController>());
    }

    /// <summary>
    /// The spawner is not added to a scene, so OnValidate is called by hand; with a single point it
    /// lowers the count from 10 to 1.
    /// </summary>
    [Fact]
    public void Random_spawner_settings_never_ask_for_more_objects_than_points()
    {
        var spawner = new SceneObject("Spawner").AddComponent<RandomSpawner>();
        spawner.spawnPoints = [new SceneObject("p").Transform];
        spawner.numberOfObjectsToSpawn = 10;
        spawner.OnValidate();
        Assert.Equal(1, spawner.numberOfObjectsToSpawn);
    }
}
