/*
 * Supplies the game's own adverts as two callbacks: one lists what can be promoted, the other
 * builds the view that shows it. CreateProvider passes the methods themselves, so the list and the
 * view are made when the provider calls them, not when it is created. BuildView only lays out
 * empty elements and stores references to them in the HouseAdvertView.
 */
using System.Numerics;
using Crumple.Content.Scenes;
using Crumple.Content.Vehicles;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Scenes;
using Crumple.Game.UI;
using static Crumple.Content.Menus.UiKit;

namespace Crumple.Content.Menus;

/// <summary>The game's own adverts: one per scene of the picker and per car of the showroom, shown full screen by our UI.</summary>
public static class HouseAdverts
{
    /// <summary>The provider for <c>--adverts house</c>.</summary>
    public static HouseAdvertProvider CreateProvider() => new(Promos, BuildView);

    /// <summary>What can be advertised now (scene pictures appear once the menu has drawn them).</summary>
    public static IReadOnlyList<HousePromo> Promos()
    {
        var list = new List<HousePromo>();
        foreach (var entry in SceneCatalog.All)
        {
            // A catalogue entry whose scene is not registered is skipped, so no advert offers a
            // scene that cannot be loaded by name.
            if (!SceneManager.IsRegistered(entry.Scene)) continue;
            // Without a preview the promo is still listed, with a null picture.
            var picture = ScenePreviews.Get(entry.Scene) is { } t ? new Sprite(entry.Scene, t) : null;
            list.Add(new HousePromo("Have you driven the " + entry.Title + "?", entry.Description, picture) { Scene = entry.Scene });
        }
        var cars = CarRoster.Templates;
        // CarIndex is the position in CarRoster.Templates, not in this list: after five scene
        // promos the first car sits at list index 5 but carries CarIndex 0.
        for (int i = 0; i < cars.Count; i++)
        {
            var f = CarFigures.Of(cars[i]);
            list.Add(new HousePromo("Take the " + cars[i].VehicleName + " for a spin",
                $"{f.PowerText}   ·   {f.MassText}   ·   {f.Drive}   ·   {f.Gearbox}", null)
            { CarIndex = i });
        }
        return list;
    }

    /// <summary>Builds the advert's full-screen view into the active scene.</summary>
    public static HouseAdvertView BuildView()
    {
        // Sorting order 50 is above the 10 of the driving scenes' menu canvas.
        var root = UiKit.Canvas("House advert", 50, eventSystem: true);
        var view = root.AddComponent<HouseAdvertView>();
        Shade(root.Transform, "Shade", new Vector4(0f, 0f, 0f, 0.94f));
        var tag = Box(root.Transform, "Advert tag", new Vector2(0f, 1f), new Vector2(60f, -34f), new Vector2(64f, 30f), Accent, radius: 8, raycast: false);
        Label(tag.Transform, "Label", "AD", Centre, Vector2.Zero, new Vector2(64f, 30f), 17f, new Vector4(0.05f, 0.05f, 0.06f, 1f));
        Label(root.Transform, "From", "A word from Crumple", new Vector2(0f, 1f), new Vector2(230f, -34f), new Vector2(260f, 30f), 16f, Dim, TextAnchor.MiddleLeft);

        var card = Box(root.Transform, "Card", Centre, new Vector2(0f, 10f), new Vector2(820f, 560f), PanelLight, radius: 18).Transform;
        // The frame is 16 units larger than the picture each way and shares its centre, which
        // leaves an 8-unit accent border around it.
        Box(card, "Picture frame", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(656f, 368f), Accent, radius: 10, raycast: false);
        var picture = Element(card, "Picture", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(640f, 352f)).AddComponent<Image>();
        picture.RaycastTarget = false;
        view.Picture = picture;
        // The caption has the picture's centre too, and its near-black ink is meant for the accent
        // colour behind.
        view.PictureCaption = Label(card, "Caption", "", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(620f, 120f), 44f,
            new Vector4(0.06f, 0.06f, 0.07f, 1f));
        view.TitleText = Label(card, "Title", "", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(760f, 46f), 32f, Ink);
        view.BodyText = Label(card, "Body", "", new Vector2(0.5f, 0f), new Vector2(0f, 106f), new Vector2(760f, 30f), 18f, Dim);
        view.ActionButton = Button(card, "Try it", "TRY IT NEXT", new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(260f, 54f), Style.Primary);

        view.CloseButton = Button(root.Transform, "Close", "X  CLOSE", new Vector2(1f, 1f), new Vector2(-100f, -36f), new Vector2(150f, 46f), Style.Normal, 18f);
        // The countdown occupies exactly the close button's rectangle, so moving or resizing one
        // means changing the other.
        view.CountdownText = Label(root.Transform, "Countdown", "", new Vector2(1f, 1f), new Vector2(-100f, -36f), new Vector2(150f, 46f), 18f, Dim);
        // The tree joins the scene last, once the view's references are set. With no active scene
        // nothing is added, yet the detached view is still returned.
        SceneManager.ActiveScene?.Add(root);
        return view;
    }
}
