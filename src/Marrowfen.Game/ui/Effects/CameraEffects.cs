using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Marrowfen;

/// <summary>The base of camera effects: materials made from their shaders, run over what the camera drew.</summary>
public abstract class PostEffectsBase : Component
{
    private Camera? _placedOn;

    /// <summary>
    /// The camera whose picture the effect runs over: the one on its node, or else the screen camera that
    /// draws the node's layer last. The UI root's camera node has no camera of its own when the program
    /// shows the canvases through its screen camera; its grade must still darken the whole window.
    /// </summary>
    protected Camera? OwnCamera => Node.Get<Camera>() ?? LastScreenCameraSeeing(Node.Layer);

    private Camera? LastScreenCameraSeeing(int layer)
    {
        Camera? last = null;
        var cameras = SceneRenderer.For(Host).Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (
                c.IsActiveAndEnabled
                && c.Target is null
                && c.Sees(layer)
                && (last is null || c.Depth >= last.Depth)
            )
                last = c;
        }
        return last;
    }

    protected override void OnStart() => CheckResources();

    public void CheckResources()
    {
        if (!CheckSupport())
            NotSupported();
    }

    /// <summary>Every renderer of ours runs full-screen passes.</summary>
    public bool CheckSupport() => true;

    public void NotSupported()
    {
        Log.Warning("This platform does not support image effects.");
        Enabled = false;
    }

    public static Material? CheckShaderAndCreateMaterial(Shader? shader, Material? material)
    {
        if (shader is null)
            return null;
        if (material is not null && material.Shader == shader)
            return material;
        return new Material(shader);
    }

    /// <summary>Keeps this effect's material in the camera's chain while the effect is on.</summary>
    protected void Place(Material? material)
    {
        if (material is null)
            return;
        var camera = OwnCamera;
        if (camera != _placedOn)
            Remove(material);
        if (camera is null)
            return;
        if (!camera.Effects.Contains(material))
            camera.Effects.Add(material);
        _placedOn = camera;
    }

    protected void Remove(Material? material)
    {
        if (material is not null)
            _placedOn?.Effects.Remove(material);
        _placedOn = null;
    }
}

/// <summary>The colour grade; the role reveal and game-over fade the screen in by raising its brightness from 0.</summary>
public sealed class BrightnessSaturationAndContrast : PostEffectsBase
{
    public Shader? briSatConShader = Shader.Find(Shader.Grade);
    private Material? briSatConMaterial;
    public float brightness = 1;
    public float saturation = 1;
    public float contrast = 1;

    public Material? material =>
        briSatConMaterial = CheckShaderAndCreateMaterial(briSatConShader, briSatConMaterial);

    protected override void OnLateFrame()
    {
        if (material is not { } m)
            return;
        // A neutral grade changes no pixel; leaving it out spares the camera its full-screen passes.
        if (brightness == 1 && saturation == 1 && contrast == 1)
        {
            Remove(m);
            return;
        }
        m.SetFloat("_Brightness", brightness);
        m.SetFloat("_Saturation", saturation);
        m.SetFloat("_Contrast", contrast);
        Place(m);
    }

    protected override void OnDisabled() => Remove(briSatConMaterial);
}

/// <summary>A glow of the bright parts of the picture.</summary>
public sealed class Bloom : PostEffectsBase
{
    public Shader? bloomShader = Shader.Find(Shader.Bloom);
    private Material? bloomMaterial;
    public int iterations = 3;
    public float blurSpread = 0.6f;
    public int downSample = 2;
    public float luminanceThreshold = 0.6f;

    public Material? material =>
        bloomMaterial = CheckShaderAndCreateMaterial(bloomShader, bloomMaterial);

    /// <summary>The blur size of each round: 1, then growing by the spread.</summary>
    public IEnumerable<float> BlurSizes() =>
        Enumerable.Range(0, Math.Max(0, iterations)).Select(i => 1f + i * blurSpread);

    protected override void OnLateFrame()
    {
        if (material is not { } m)
            return;
        // The renderer runs the rounds itself, growing the blur size of each as BlurSizes lists.
        m.SetFloat("_LuminanceThreshold", luminanceThreshold);
        m.SetFloat("_Iterations", Math.Max(0, iterations));
        m.SetFloat("_BlurSpread", blurSpread);
        m.SetFloat("_DownSample", Math.Max(1, downSample));
        Place(m);
    }

    protected override void OnDisabled() => Remove(bloomMaterial);
}

/// <summary>Colour formats of the supersampled picture; the device draws into 8 bits per channel.</summary>
public enum ColorFormat
{
    Rgba32 = 0,
}

/// <summary>
/// Supersampled anti-aliasing: the camera draws into a texture a multiple of the screen's size, and a helper
/// camera that comes after it draws that texture down onto the screen. One pipeline serves the process.
/// </summary>
public sealed class Antialiasing : Component
{
    public const string RenderTargetName = "SSAARenderTarget";
    public const string RenderTargetCameraName = "SSAARenderTargetCamera";

    public static Node? renderTargetCam;
    public static TextureRenderer? textureRenderer;
    public static RenderTexture? renderTexture;
    public static ColorFormat Format = ColorFormat.Rgba32;

    public float scale = 2.0f;
    public int screenX;
    public int screenY;
    public int targetX = 100;
    public int targetY = 100;

    /// <summary>Object flags for what the pipeline makes; the engine keeps no such flags, so they are only recorded.</summary>
    public int hideFlagDontShowSave = 61;
    public bool restart;
    public bool rendering;
    private Camera? mainCam;

    public Camera? RenderingCamera => mainCam;
    public static Node? RenderTargetCamera => renderTargetCam;
    public static RenderTexture? RenderTexture => renderTexture;

    protected override void OnEnabled()
    {
        mainCam = Node.Get<Camera>();
        if (mainCam is null)
        {
            Log.Error($"{Node.Name} has no camera");
            Enabled = false;
            return;
        }
        hideFlagDontShowSave = 13;
        (targetX, targetY) = Screen();
        StartAntialiasing();
    }

    protected override void OnDisabled() => StopAntialiasing();

    protected override void OnFrame()
    {
        if (Screen() != (screenX, screenY))
        {
            (targetX, targetY) = Screen();
            restart = true;
        }
        if (restart)
            Restart();
    }

    // Before the cameras draw: a size change is due for a restart, and meanwhile the camera keeps drawing
    // into the supersampled texture.
    protected override void OnLateFrame()
    {
        if (rendering && Screen() != (screenX, screenY))
        {
            (targetX, targetY) = Screen();
            restart = true;
        }
        if (rendering && mainCam is not null)
            mainCam.Target = renderTexture;
    }

    public void StartAntialiasing()
    {
        if (mainCam is null)
        {
            Log.Error("Missing Camera on Object!");
            return;
        }
        (screenX, screenY) = Screen();
        var (width, height) = TargetSize();
        if (renderTexture is null || renderTexture.Width != width || renderTexture.Height != height)
        {
            renderTexture?.Dispose();
            renderTexture = new RenderTexture(width, height, depth: true)
            {
                Name = RenderTargetName,
            };
        }
        if (!HelperExists())
            renderTargetCam = CreateRenderTargetCamera(mainCam);
        rendering = true;
    }

    public void StopAntialiasing()
    {
        if (mainCam is not null && mainCam.Target is not null)
            mainCam.Target = null;
        if (HelperExists())
            renderTargetCam!.DestroyNow();
        renderTargetCam = null;
        textureRenderer = null;
        rendering = false;
    }

    public void Restart()
    {
        StopAntialiasing();
        StartRoutine(StartAtFrameEnd());
        restart = false;
    }

    /// <summary>Lets the camera draw to the screen again while the pipeline runs; nothing calls it.</summary>
    public void FinishedRendering()
    {
        if (rendering && mainCam is not null)
            mainCam.Target = null;
    }

    /// <summary>The size the picture is drawn at: the screen times the scale, 100 for a side that comes to nothing.</summary>
    public (int Width, int Height) TargetSize()
    {
        var (w, h) = ((int)(scale * screenX), (int)(scale * screenY));
        return (w > 0 ? w : 100, h > 0 ? h : 100);
    }

    // One pipeline a process, but a helper left in another engine (a finished test, a gallery picture) is gone.
    private bool HelperExists() =>
        EngineObject.Exists(renderTargetCam) && renderTargetCam!.Host == Host;

    // A camera like the main one that draws nothing of the scene, to the screen, after it.
    private static Node CreateRenderTargetCamera(Camera main)
    {
        var node = new Node(RenderTargetCameraName);
        var camera = node.Add<Camera>();
        camera.Clear = main.Clear;
        camera.BackgroundColor = main.BackgroundColor;
        camera.Orthographic = main.Orthographic;
        camera.OrthographicSize = main.OrthographicSize;
        camera.FieldOfView = main.FieldOfView;
        camera.NearClip = main.NearClip;
        camera.FarClip = main.FarClip;
        camera.Viewport = main.Viewport;
        camera.CullingMask = 0;
        camera.Target = null;
        camera.Depth = main.Depth + 0.5f;
        textureRenderer = node.Add<TextureRenderer>();
        return node;
    }

    private System.Collections.IEnumerator StartAtFrameEnd()
    {
        yield return Wait.FrameEnd;
        StartAntialiasing();
    }

    private (int, int) Screen()
    {
        var size = Host.UI.ScreenSize;
        return ((int)size.X, (int)size.Y);
    }
}

/// <summary>On the helper camera of <see cref="Antialiasing"/>: draws the supersampled picture down onto the screen.</summary>
public sealed class TextureRenderer : Component
{
    public Camera? c;

    /// <summary>Kept for the stereo path, which this game never takes.</summary>
    public bool stereoFirstPass;

    protected override void OnCreated()
    {
        c = Node.Get<Camera>();
        if (c is null)
        {
            Log.Error("TextureRenderer init fail! (no Camera)");
            Enabled = false;
            return;
        }
        c.Rendered += OnRenderImage;
    }

    protected override void OnDestroyed()
    {
        if (c is not null)
            c.Rendered -= OnRenderImage;
    }

    // The helper camera's own picture is empty; the supersampled one replaces it, filtered down to the
    // screen. The device keeps nothing of the texture's contents between frames to discard.
    private void OnRenderImage(IGraphicsDevice device)
    {
        if (IsActiveAndEnabled && Antialiasing.renderTexture is { } texture)
            device.Blit(texture, c!.EffectiveTarget);
    }
}

/// <summary>A blur by command buffer that is never set up: <see cref="Initialize"/> installs nothing.</summary>
public sealed class CommandBufferBlur : Component
{
    public Shader? _Shader;
    public Material? _Material;
    public Camera? _Camera;

    /// <summary>The installed command buffer; the engine has none, and nothing ever sets one.</summary>
    public object? _CommandBuffer;
    public System.Numerics.Vector2 _ScreenResolution;
    public ColorFormat _TextureFormat = ColorFormat.Rgba32;

    public bool Initialized => _CommandBuffer is not null;

    public void Initialize() { }

    public void Cleanup()
    {
        if (_CommandBuffer is null)
            return;
        _CommandBuffer = null;
        _Material = null;
    }

    protected override void OnEnabled() => Cleanup();

    protected override void OnDisabled() => Cleanup();

    protected override void OnLateFrame()
    {
        if (_ScreenResolution != Host.UI.ScreenSize)
            Cleanup();
    }
}
