/*
 * Builds the menu scene in two stages. Build gathers the registered scenes and sets up the
 * showroom, then checks whether their preview pictures are ready. If not, it shows a loading card,
 * queues the baking and stops; otherwise BuildUi lays the interface over the showroom. The
 * interface is wired by handing texts, screens and click handlers to components on one root
 * object: MainMenuController, CarSelector, SceneSelector, LevelManager and Menu. The two halves
 * meet at the root object named "Car display", which the showroom must add before BuildUi looks it
 * up.
 */
using System.Numerics;
using Crumple.Content.Ground;
using Crumple.Content.Menus;
using Crumple.Content.Vehicles;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Camera;
using Crumple.Game.UI;
using Crumple.Game.Vehicle;
using static Crumple.Content.Menus.UiKit;
using Image = Crumple.Engine.UI.Image;

namespace Crumple.Content.Scenes;

/// <summary>
/// "m", the menu: a showroom with the chosen car on a turntable under an orbiting camera, its name and key figures,
/// the scene picker with a picture of each scene drawn from the scene itself, options and quit.
/// </summary>
public static class MenuScene
{
    public const string Name = "m";

    /// <summary>Where the showroom car stands.</summary>
    public static readonly Vector3 DisplayPoint = new(0f, 0.3f, 0f);

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>The picker's entries whose scenes exist in this build, in order.</summary>
    public static List<SceneCatalog.Entry> PickableScenes()
    {
        // Walks the catalog in its own order, so the result keeps picker order. Build takes the
        // shots to bake and the picker's texts and pictures from this one list, so an unregistered
        // scene is neither drawn nor offered.
        var list = new List<SceneCatalog.Entry>();
        foreach (var e in SceneCatalog.All)
            if (SceneManager.IsRegistered(e.Scene)) list.Add(e);
        return list;
    }

    public static void Build(Scene scene)
    {
        var scenes = PickableScenes();
        var shots = scenes.ConvertAll(e => e.Shot);
        BuildShowroom(scene);
        // The showroom is already in the scene at this point, so the loading card has it as a
        // backdrop. Returning here means no controller, selector or button exists until a later
        // build finds the pictures ready. Baking is posted rather than called because this scene
        // is still being built; Name is passed along so that the menu can be built again
        // afterwards.
        if (!ScenePreviews.Ready(shots))
        {
            // The first visit draws the scene pictures between frames and builds the menu again.
            scene.Add(LoadingCard());
            MainLoop.Post(() => ScenePreviews.Bake(shots, Name));
            return;
        }
        BuildUi(scene, scenes);
        Log.Info($"Menu ready: {CarRoster.Templates.Count} cars, {scenes.Count} scenes");
    }

    private static void BuildShowroom(Scene scene)
    {
        // RenderSettings is static and shared with the other scenes, so it is reset before the
        // menu's own values go in. A reset placed further down would wipe the values set above it.
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Vector4(0.24f, 0.25f, 0.3f, 1f);
        RenderSettings.SkyColor = new Vector4(0.03f, 0.035f, 0.05f, 1f);
        RenderSettings.HorizonColor = new Vector4(0.13f, 0.13f, 0.16f, 1f);
        RenderSettings.GroundColor = new Vector4(0.04f, 0.04f, 0.05f, 1f);
        RenderSettings.FogColor = new Vector4(0.06f, 0.065f, 0.08f, 1f);
        // Fog is tuned to the room. The camera orbits at 10.5, so the car stands nearer than the
        // fog start at 18. Looking straight across the table, the far edge of the floor is 60 +
        // 10.5 = 70.5 away, just past the fog end at 70, which hides where the floor stops.
        RenderSettings.FogStartDistance = 18f;
        RenderSettings.FogEndDistance = 70f;
        RenderSettings.ShadowDistance = 30f;

        var sun = new SceneObject("Key light");
        sun.Transform.LocalRotation = Rotations.AngleAxis(35f, Vector3.UnitY) * Rotations.AngleAxis(58f, Vector3.UnitX);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Vector4(1f, 0.97f, 0.92f, 1f);
        light.Intensity = 0.85f;
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.8f;
        scene.Add(sun);

        var floorMaterial = new Material("Showroom floor", new Vector4(0.1f, 0.1f, 0.11f, 1f)) { Smoothness = 0.75f };
        var floor = new SceneObject("Floor") { Layer = ContentLayers.World };
        // The collider is 1 high and centred at -0.5, so its top lies at y = 0. The visible plane
        // is a child raised by 0.5 to land on that same height; change the thickness and both
        // offsets have to follow.
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
        floor.AddComponent<ObjectGroundEntity>().GroundConfig = GroundTypes.Asphalt();
        var floorView = new SceneObject("Floor view", floor.Transform);
        floorView.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        floorView.AddComponent<MeshFilter>().Mesh = Primitives.Plane(120f, 24, 24f, "Showroom floor");
        floorView.AddComponent<MeshRenderer>().Material = floorMaterial;
        scene.Add(floor);

        // The turntable: a plate with a lit rim, spinning marks on the rim so it reads as turning.
        var table = new SceneObject("Turntable") { Layer = ContentLayers.World };
        // The box is 0.3 high and its centre is raised by 0.15, so it spans y = 0 to 0.3. Its top
        // matches DisplayPoint.Y, where the car is placed, so change the two together.
        table.AddComponent<BoxCollider>().Size = new Vector3(7f, 0.3f, 7f);
        table.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0.15f, 0f);
        table.AddComponent<ObjectGroundEntity>().GroundConfig = GroundTypes.Asphalt();
        table.AddComponent<MeshFilter>().Mesh = Shapes.Cylinder("Turntable", 3.6f, 0.3f);
        table.AddComponent<MeshRenderer>().Material = new Material("Turntable", new Vector4(0.2f, 0.21f, 0.24f, 1f)) { Smoothness = 0.6f };
        scene.Add(table);
        var rim = new SceneObject("Rim");
        rim.AddComponent<MeshFilter>().Mesh = Shapes.Cylinder("Rim", 3.75f, 0.12f);
        rim.AddComponent<MeshRenderer>().Material = new Material("Rim light", Accent) { Unlit = true };
        scene.Add(rim);
        // The marks hang under one parent that carries GRCamRotate, so they turn together while
        // the plate and its collider stay still. At y = 0.31 a mark 0.02 thick has its underside
        // at 0.30, level with the top of the table's collider.
        var marks = new SceneObject("Rim marks");
        marks.Transform.LocalPosition = new Vector3(0f, 0.31f, 0f);
        marks.AddComponent<GRCamRotate>();
        var markMesh = Primitives.Cube(new Vector3(0.5f, 0.02f, 0.12f), "Rim mark");
        var markMaterial = new Material("Rim mark", new Vector4(0.9f, 0.9f, 0.92f, 1f)) { Unlit = true };
        for (int i = 0; i < 24; i++)
        {
            var mark = new SceneObject("Mark " + i, marks.Transform);
            // 24 marks at 15 degrees make the full 360. The same angle turns both the position and
            // the mark itself, so its long side points outward. With a length of 0.5 centred at
            // 3.35, each mark reaches from 3.1 to 3.6 from the middle.
            float a = i * 15f;
            mark.Transform.SetLocalPositionAndRotation(Vector3.Transform(new Vector3(3.35f, 0f, 0f), Rotations.AngleAxis(a, Vector3.UnitY)),
                Rotations.AngleAxis(a, Vector3.UnitY));
            mark.AddComponent<MeshFilter>().Mesh = markMesh;
            mark.AddComponent<MeshRenderer>().Material = markMaterial;
        }
        scene.Add(marks);

        // Light columns round the room for the paint to mirror.
        var columnMesh = Primitives.Cube(new Vector3(0.25f, 12f, 0.25f), "Light column");
        var columnMaterial = new Material("Light column", new Vector4(0.55f, 0.58f, 0.66f, 1f)) { Unlit = true };
        for (int i = 0; i < 10; i++)
        {
            var column = new SceneObject("Column " + i);
            // Ten steps of 36 degrees close the circle, and the extra 18 degrees shifts it by half
            // a step. The radius of 18 leaves the camera's orbit of 10.5 inside the ring, and a
            // centre at y = 6 stands a column 12 tall on the floor.
            column.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 6f, 18f), Rotations.AngleAxis(i * 36f + 18f, Vector3.UnitY));
            column.AddComponent<MeshFilter>().Mesh = columnMesh;
            column.AddComponent<MeshRenderer>().Material = columnMaterial;
            scene.Add(column);
        }
        var lamps = new SceneObject("Lamps");
        lamps.AddComponent<GRCamRotate>();
        for (int i = 0; i < 3; i++)
        {
            var lamp = new SceneObject("Lamp " + i, lamps.Transform);
            // The lamps sit 120 degrees apart and turn with their parent. Each is about 6.7 from
            // the middle of the table (5 out, 4.5 up), well within its range of 14. The first is
            // warm and the other two cool, so the tint on the car shifts as they go round.
            lamp.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 4.5f, 5f), Rotations.AngleAxis(i * 120f, Vector3.UnitY));
            var point = lamp.AddComponent<Light>();
            point.Type = LightType.Point;
            point.Color = i == 0 ? new Vector4(1f, 0.75f, 0.5f, 1f) : new Vector4(0.8f, 0.88f, 1f, 1f);
            point.Intensity = 1.6f;
            point.Range = 14f;
        }
        scene.Add(lamps);

        // BuildUi finds this object by its name among the scene's roots. Renaming it or putting it
        // under a parent makes that First call throw.
        var display = new SceneObject("Car display");
        display.Transform.SetLocalPositionAndRotation(DisplayPoint, Rotations.AngleAxis(-30f, Vector3.UnitY));
        scene.Add(display);
        // The camera follows this fixed point, 0.6 above the display point, and not the car, so
        // changing cars does not move the target.
        var look = new SceneObject("Car look-at");
        look.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        scene.Add(look);

        var eye = new SceneObject("Showroom camera") { Tag = "MainCamera" };
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.FarClipPlane = 200f;
        var orbit = eye.AddComponent<ManualRotateCamera>();
        orbit.targetObject = look.Transform;
        // Pitched a little more than the line to the car, so the car sits above the card at the bottom.
        orbit.cameraRotationX = 16f;
        orbit.cameraHeight = 2.6f;
        orbit.cameraDistance = 10.5f;
        orbit.rotationSpeed = 8f;
        scene.Add(eye);
    }

    private static SceneObject LoadingCard()
    {
        // No event system here, as the card has nothing to click; the canvas made in BuildUi
        // brings one.
        var root = UiKit.Canvas("Loading", 5, eventSystem: false);
        Label(root.Transform, "Title", "CRUMPLE", Centre, new Vector2(0f, 30f), new Vector2(600f, 80f), 64f, Accent);
        Label(root.Transform, "Line", "Getting the cars ready...", Centre, new Vector2(0f, -30f), new Vector2(600f, 30f), 20f, Dim);
        return root;
    }

    private static void BuildUi(Scene scene, List<SceneCatalog.Entry> scenes)
    {
        var root = UiKit.Canvas("Menu UI", 5, eventSystem: true);
        var t = root.Transform;
        // Created before the screens because the buttons below bind to its methods. Its
        // MainScreen, Cars, SceneScreen, Scenes and Options are filled in as each piece is built,
        // and the root joins the scene at the very end, once they are set.
        var controller = root.AddComponent<MainMenuController>();

        Label(t, "Title", "CRUMPLE", new Vector2(0f, 1f), new Vector2(200f, -58f), new Vector2(340f, 70f), 60f, Accent, TextAnchor.MiddleLeft);
        Label(t, "Tagline", "Pick a car. Pick a place. Break things.", new Vector2(0f, 1f), new Vector2(234f, -104f), new Vector2(400f, 26f), 18f, Dim, TextAnchor.MiddleLeft);

        // The showroom screen: the car card bottom left, the main buttons on the right.
        var main = Fill(t, "Main screen");
        controller.MainScreen = main;
        var cars = root.AddComponent<CarSelector>();
        cars.carPrefabs = [.. CarRoster.Templates.Select(c => c.SceneObject)];
        cars.carDisplayTransform = scene.Roots.First(r => r.Name == "Car display").Transform;
        controller.Cars = cars;

        var card = Box(main.Transform, "Car card", new Vector2(0f, 0f), new Vector2(340f, 156f), new Vector2(600f, 232f), Panel, radius: 18).Transform;
        var previousCar = Arrow(card, "Previous car", left: true, new Vector2(0f, 1f), new Vector2(48f, -48f), new Vector2(56f, 56f));
        var nextCar = Arrow(card, "Next car", left: false, new Vector2(1f, 1f), new Vector2(-48f, -48f), new Vector2(56f, 56f));
        previousCar.OnClick.AddListener(cars.PreviousCar);
        nextCar.OnClick.AddListener(cars.NextCar);
        cars.NameText = Label(card, "Car name", "", new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(420f, 50f), 38f, Ink);
        cars.CountText = Label(card, "Car count", "", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(200f, 22f), 15f, Dim);
        string[] captions = ["POWER", "MASS", "DRIVE", "GEARBOX"];
        // The values are handed to the selector by position after the loop, so the order of the
        // captions must match that assignment: power, mass, drive, gearbox.
        var values = new Text[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            // Cells 136 wide at a pitch of 146 leave gaps of 10. Their centres fall at 80, 226,
            // 372 and 518, so the row runs from 12 to 586 inside the 600 wide card. A fifth
            // caption would need a wider card or narrower cells.
            var cell = Box(card, captions[i], new Vector2(0f, 1f), new Vector2(80f + i * 146f, -142f), new Vector2(136f, 70f), PanelLight, radius: 10, raycast: false).Transform;
            Label(cell, "Caption", captions[i], new Vector2(0.5f, 1f), new Vector2(0f, -17f), new Vector2(126f, 20f), 13f, Dim);
            values[i] = Label(cell, "Value", "", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(130f, 28f), i == 3 ? 15f : 18f, Ink);
        }
        (cars.PowerText, cars.MassText, cars.DriveText, cars.GearboxText) = (values[0], values[1], values[2], values[3]);
        // Kept free for the crash-dummy switch.
        Element(card, "Dummy toggle slot", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(560f, 36f));

        var column = Element(main.Transform, "Main buttons", new Vector2(1f, 0.5f), new Vector2(-200f, -40f), new Vector2(320f, 360f)).Transform;
        var drive = Button(column, "Drive", "DRIVE", new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(300f, 64f), Style.Primary, 26f);
        var quick = Button(column, "Quick drive", "QUICK DRIVE", new Vector2(0.5f, 1f), new Vector2(0f, -114f), new Vector2(300f, 54f));
        var optionsButton = Button(column, "Options", "OPTIONS", new Vector2(0.5f, 1f), new Vector2(0f, -182f), new Vector2(300f, 54f));
        var quit = Button(column, "Quit", "QUIT", new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(300f, 54f));
        drive.OnClick.AddListener(controller.ShowScenes);
        var level = root.AddComponent<LevelManager>();
        // Quick drive skips the picker: its target comes straight from TestGroundScene, not from
        // the filtered list, so it does not depend on which scene is selected there.
        level.gidilecekLevel = TestGroundScene.Name;
        quick.OnClick.AddListener(level.LevelGit);
        optionsButton.OnClick.AddListener(controller.OpenOptions);
        quit.OnClick.AddListener(controller.Quit);
        var help = Label(main.Transform, "Help", "Left / Right: car      Enter: choose a scene      Esc: back",
            new Vector2(1f, 0f), new Vector2(-300f, 30f), new Vector2(560f, 22f), 15f, Dim, TextAnchor.MiddleRight);

        var menu = root.AddComponent<Menu>();
        menu.MainParent = main;
        menu.HelpTextGO = help.SceneObject;

        BuildScenePicker(root, controller, scenes);
        controller.Options = OptionsMenu.Build(t);
        scene.Add(root);
    }

    private static void BuildScenePicker(SceneObject root, MainMenuController controller, List<SceneCatalog.Entry> scenes)
    {
        var screen = Fill(root.Transform, "Scene screen");
        controller.SceneScreen = screen;
        var t = screen.Transform;
        Shade(t, "Shade", new Vector4(0.01f, 0.012f, 0.02f, 0.6f));
        Label(t, "Heading", "CHOOSE A SCENE", new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(600f, 50f), 34f, Ink);
        // Made before the picture and centred on the same point, 16 larger each way, so it shows
        // as a border 8 wide.
        Box(t, "Frame", Centre, new Vector2(0f, 44f), new Vector2(656f, 371f), Accent, radius: 10, raycast: false);
        var picture = Element(t, "Preview", Centre, new Vector2(0f, 44f), new Vector2(640f, 355f)).AddComponent<Image>();
        picture.RaycastTarget = false;

        var selector = root.AddComponent<SceneSelector>();
        selector.displayImage = picture;
        // The sprites, titles and descriptions are parallel arrays: index i must mean the same
        // scene in all three. They stay in step because each is built from the same list in the
        // same order, so filter or sort that list and not one array. A scene with no stored
        // picture gets a placeholder, which keeps the sprite array at full length.
        selector.sceneSprites = [.. scenes.Select(e => new Sprite(e.Scene, ScenePreviews.Get(e.Scene) ?? Placeholder(e.Scene)))];
        selector.sceneTitles = [.. scenes.Select(e => e.Title)];
        selector.sceneDescriptions = [.. scenes.Select(e => e.Description)];
        selector.TitleText = Label(t, "Scene title", "", Centre, new Vector2(0f, -178f), new Vector2(640f, 44f), 32f, Ink);
        selector.DescriptionText = Label(t, "Scene line", "", Centre, new Vector2(0f, -214f), new Vector2(900f, 26f), 18f, Dim);
        selector.CountText = Label(t, "Scene count", "", Centre, new Vector2(0f, -244f), new Vector2(200f, 22f), 15f, Dim);
        controller.Scenes = selector;

        var previous = Arrow(t, "Previous scene", left: true, Centre, new Vector2(-380f, 44f), new Vector2(64f, 120f));
        var next = Arrow(t, "Next scene", left: false, Centre, new Vector2(380f, 44f), new Vector2(64f, 120f));
        previous.OnClick.AddListener(selector.PreviousScene);
        next.OnClick.AddListener(selector.NextScene);
        var back = Button(t, "Back", "BACK", new Vector2(0.5f, 0f), new Vector2(-170f, 56f), new Vector2(260f, 56f));
        var go = Button(t, "Go", "DRIVE", new Vector2(0.5f, 0f), new Vector2(170f, 56f), new Vector2(260f, 60f), Style.Primary, 26f);
        back.OnClick.AddListener(controller.ShowMain);
        go.OnClick.AddListener(selector.LoadSelectedScene);
    }

    // Without a renderer (headless runs) a scene's picture is a plain gradient in the menu's colours.
    private static Texture Placeholder(string name)
    {
        var t = new Texture(64, 36) { Name = name };
        for (int y = 0; y < 36; y++)
            for (int x = 0; x < 64; x++)
            {
                // Dividing by 35, the last row's index, makes k run from exactly 0 to 1. Row 7
                // gives k = 0.2 and the colour (50, 52, 62); the last row gives (90, 84, 86), so
                // the byte casts cannot overflow. A different texture height needs a different
                // divisor.
                float k = y / 35f;
                t.SetPixel(x, y, (byte)(40 + 50 * k), (byte)(44 + 40 * k), (byte)(56 + 30 * k));
            }
        // Called once after all the pixels are written, so the change is flagged for the finished
        // picture and not for each pixel.
        t.MarkChanged();
        return t;
    }
}
