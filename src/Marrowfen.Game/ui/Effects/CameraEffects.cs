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

/// <summary>Supersampled anti-aliasing: the camera draws at a multiple of the screen and is filtered down.</summary>
public sealed class Antialiasing : Component
{
    public float scale = 2.0f;
    public int screenX;
    public int screenY;
    public int targetX = 100;
    public int targetY = 100;
    public bool restart;
    public bool rendering;
    private Camera? mainCam;

    public Camera? RenderingCamera => mainCam;

    protected override void OnEnabled()
    {
        mainCam = Node.Get<Camera>();
        if (mainCam is null)
        {
            Log.Error($"{Node.Name} has no camera");
            Enabled = false;
            return;
        }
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

    public void StartAntialiasing()
    {
        if (mainCam is null)
        {
            Log.Error("Missing Camera on Object!");
            return;
        }
        (screenX, screenY) = Screen();
        mainCam.Supersample = Math.Max(1, (int)MathF.Round(scale));
        rendering = true;
    }

    public void StopAntialiasing()
    {
        if (mainCam is not null)
            mainCam.Supersample = 1;
        rendering = false;
    }

    public void Restart()
    {
        StopAntialiasing();
        StartRoutine(StartAtFrameEnd());
        restart = false;
    }

    /// <summary>The size the picture is drawn at: the screen times the scale, 100 for a side that comes to nothing.</summary>
    public (int Width, int Height) TargetSize()
    {
        var (w, h) = ((int)(scale * screenX), (int)(scale * screenY));
        return (w > 0 ? w : 100, h > 0 ? h : 100);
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

/// <summary>Inert: nothing ever installs its blur.</summary>
public sealed class CommandBufferBlur : Component;
