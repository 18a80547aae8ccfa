/*
 * Assembles the start-up scene in code: a camera, the wallet, ad and analytics objects, and one
 * canvas that carries the splash, the loading screen and the snow. Build calls one helper per
 * layer; each helper returns the root object of its layer, and Build hands those roots to the
 * controller, which joins the world last. The splash and loading roots come back inactive, while
 * the snow layer is left active. LoadingTime goes to both the controller and the loading bar, so
 * the two work from the same duration.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Startup;

/// <summary>
/// The start-up scene: the splash, then the loading screen with falling snow, then the park. It holds the
/// objects that survive the scene load (the wallet and the ad service with the analytics front) and the
/// analytics start-up.
/// </summary>
public static class StartupScene
{
    /// <summary>Seconds the loading screen shows.</summary>
    public const float LoadingTime = 2.5f;

    /// <summary>
    /// Used for the camera's background and the loading panel alike, so both show the same colour.
    /// </summary>
    private static readonly Color Backdrop = Color.Hex("#1D3557");
    private static readonly Color Sunny = Color.Hex("#FFB703");

    public static void Build(World world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 1, -10);
        camera.AddComponent<Camera>().Background = Backdrop;

        // Survivors of the scene load.
        world.CreateObject("Wallet").AddComponent<StoreScriptHandler>();
        Content.Ads.AdsContent.Build(world);
        world.CreateObject("Analytics").AddComponent<AnalyticsManager>();

        var canvasObject = world.CreateObject("Start-up canvas");
        canvasObject.AddComponent<UICanvas>();
        var splash = Splash(world, canvasObject);
        var loading = Loading(world, canvasObject);
        var snow = Snow(world, canvasObject);

        // The fields are filled before the component is attached, so nothing it runs on joining
        // the world can find a screen reference still null.
        var controller = new InitilizationScriptHandler
        {
            loadingTime = LoadingTime,
            SplashScreen = splash,
            LoadingScreen = loading,
            SnowFlakes_VFX = snow,
            engineLogs = true,
        };
        world.CreateObject("Start-up").AddComponent(controller);
    }

    private static SceneObject Splash(World world, SceneObject canvas)
    {
        var back = Ui<UIImage>(world, "Splash", canvas);
        back.Stretch();
        back.Color = Sunny;
        var badge = Ui<UIImage>(world, "Badge", back.Object);
        badge.Place(UIAnchor.Center, new Vector2(0, -80), new Vector2(260, 260));
        badge.Picture = "circle";
        badge.Color = Color.Hex("#FB8500");
        var title = Ui<UIText>(world, "Title", back.Object);
        title.Place(UIAnchor.Center, new Vector2(0, 120), new Vector2(1400, 160));
        title.Text = "PARK TOWN";
        title.FontSize = 140;
        title.Bold = true;
        title.Color = Color.White;
        title.Outline = Color.Hex("#023047").WithAlpha(0.8f);
        // Deactivating the root hides the badge and title with it, so switching this one object is
        // enough to show the whole splash.
        back.Object.SetActive(false);
        return back.Object;
    }

    private static SceneObject Loading(World world, SceneObject canvas)
    {
        var back = Ui<UIImage>(world, "Loading", canvas);
        back.Stretch();
        back.Color = Backdrop;
        var label = Ui<UIText>(world, "Label", back.Object);
        label.Place(UIAnchor.Center, new Vector2(0, 60), new Vector2(1000, 100));
        label.Text = "Loading the park...";
        label.FontSize = 64;
        label.Color = Color.White;
        var track = Ui<UIImage>(world, "Bar", back.Object);
        track.Place(UIAnchor.Center, new Vector2(0, 180), new Vector2(900, 36));
        track.Color = Color.White.WithAlpha(0.25f);
        // Half the track's height of 36, which makes the ends fully round; the fill uses the same
        // radius to match.
        track.CornerRadius = 18;
        var fill = Ui<UIImage>(world, "Fill", track.Object);
        fill.Stretch();
        fill.Color = Sunny;
        fill.CornerRadius = 18;
        fill.Fill = FillMethod.Horizontal;
        // The fill covers the whole track, so progress shows through this amount and not through
        // its size; zero starts it empty.
        fill.FillAmount = 0f;
        var bar = back.Object.AddComponent<LoadingBar>();
        bar.Fill = fill;
        bar.Seconds = LoadingTime;
        back.Object.SetActive(false);
        return back.Object;
    }

    private static SceneObject Snow(World world, SceneObject canvas)
    {
        var layer = world.CreateObject("Snow flakes", canvas);
        var fall = layer.AddComponent<SnowFall>();
        // The remainders keep each flake inside 1920 by 1080: flake 4 gets x = 2468 % 1920 = 548
        // and y = 1324 % 1080 = 244.
        for (int i = 0; i < 60; i++)
        {
            var flake = Ui<UIImage>(world, "Flake " + i, layer);
            // Spread by a fixed pattern, not the game's generator: the look must not shift the game's dice.
            float x = (i * 617 % 1920), y = (i * 331 % 1080);
            // Sizes cycle through 8, 13, 18 and 23.
            float size = 8 + i % 4 * 5;
            flake.Place(UIAnchor.TopLeft, new Vector2(x, y), new Vector2(size, size));
            flake.Picture = "circle";
            // Opacity cycles through 0.55, 0.70 and 0.85; with four sizes, a pairing recurs only
            // after 12 flakes.
            flake.Color = Color.White.WithAlpha(0.55f + i % 3 * 0.15f);
            fall.Flakes.Add(flake);
        }
        return layer;
    }
}
