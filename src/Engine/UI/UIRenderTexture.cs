using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws a 3D model into a UI picture (the pop-up models): <see cref="Camera"/> renders into a picture named
/// <see cref="PictureName"/> instead of the screen, and <see cref="Image"/> shows that picture. Data only; the
/// backend renders every link in <see cref="UISystem.RenderTextures"/> that <see cref="IsLive"/>, at
/// <see cref="Width"/> x <see cref="Height"/>. Put it on the camera's object so that showing and hiding the
/// camera starts and stops the rendering; build it with <see cref="Link"/>.
/// </summary>
public sealed class UIRenderTexture : Component
{
    public Camera? Camera;
    public UIImage? Image;
    public int Width = 512;
    public int Height = 512;
    /// <summary>The picture the camera renders into; generated from the camera's object when left empty.</summary>
    public string? PictureName;

    /// <summary>Adds a link to the camera's object and points the camera and the image at the shared picture at once.</summary>
    public static UIRenderTexture Link(Camera camera, UIImage image, int width = 512, int height = 512)
    {
        var link = camera.Object.AddComponent<UIRenderTexture>();
        link.Camera = camera;
        link.Image = image;
        link.Width = width;
        link.Height = height;
        link.Apply();
        return link;
    }

    /// <summary>Both ends exist and are shown, so the backend should render this link now.</summary>
    public bool IsLive => Camera.Exists() && Camera.IsActiveAndEnabled && Image.Exists() && Image.IsActiveAndEnabled;

    protected internal override void OnCreate() => Apply();

    protected internal override void OnSwitchOn()
    {
        Apply();
        UISystem.Of(World).Add(this);
    }

    protected internal override void OnSwitchOff() => UISystem.Of(World).Remove(this);

    protected internal override void OnCopied()
    {
        // A copy's camera is a new camera: give it a picture of its own unless content named one.
        if (PictureName is not null && PictureName.StartsWith("render:", StringComparison.Ordinal)) PictureName = null;
    }

    private void Apply()
    {
        if (Camera is null || Image is null)
        {
            World.Log.Warning($"UIRenderTexture on '{Object.Name}' needs both a camera and an image");
            return;
        }
        PictureName ??= $"render:{Camera.Object.Name}:{Camera.Object.Sequence}";
        Camera.TargetImage = PictureName;
        Image.Picture = PictureName;
    }
}
