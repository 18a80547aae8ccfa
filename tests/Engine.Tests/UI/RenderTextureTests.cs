/*
 * Checks that a camera linked to a UI image by UIRenderTexture.Link counts as live only while
 * camera and image are both active, by switching each one off in turn.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class RenderTextureTests
{
    [Fact]
    public void A_popup_camera_renders_into_its_image_only_while_both_are_shown()
    {
        Camera camera = null!;
        UIImage image = null!;
        UIRenderTexture link = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            image = Add<UIImage>(w, Canvas(w), "PopupModelImage", UIAnchor.Center, Vector2.Zero, new Vector2(600, 600));
            camera = w.CreateObject("PopupRenderCamera").AddComponent<Camera>();
            link = UIRenderTexture.Link(camera, image, 256, 256);
            // Switched off after linking, so the first checks see a link whose image is shown and
            // whose camera is not.
            camera.Object.SetActive(false);
        });
        var ui = UISystem.Of(host.World);

        // Set at build time, so the camera never draws to the screen.
        Assert.NotNull(camera.TargetImage);
        Assert.Equal(camera.TargetImage, image.Picture);
        Assert.Empty(ui.RenderTextures);

        camera.Object.SetActive(true);
        Assert.Same(link, Assert.Single(ui.RenderTextures));
        Assert.True(link.IsLive);

        image.Object.SetActive(false);
        Assert.False(link.IsLive);
        // The image comes back before the camera goes, so the hidden camera alone must empty the
        // list.
        image.Object.SetActive(true);
        camera.Object.SetActive(false);
        Assert.Empty(ui.RenderTextures);
    }
}
