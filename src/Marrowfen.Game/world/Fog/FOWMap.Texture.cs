using Marrowfen.Engine.Graphics;
using R3;

namespace Marrowfen;

/// <summary>
/// The fog picture: dark cells as black at alpha 200, lit cells clear, drawn at one and a half times the
/// grid, softened by three blur passes per computation and eased into the shown picture every fixed step.
/// </summary>
public sealed partial class FOWMap
{
    /// <summary>Share of the way from the shown fog to the newest one taken per fixed step.</summary>
    private const float BlendRate = 0.3f;

    public Rgba32[] blurBuffer = [];
    private byte[] texBuffer = [];
    private float[] renderBuffer = [];
    private float[] renderBuffer2 = [];
    private float[] nextTexture = [];
    private float[] curTexture = [];
    private Texture2D? _shown;
    private int _texW;
    private int _texH;

    private byte _visionR = GameConst.NormalVisionFowR;
    private readonly byte _whiteClr = 0;
    private byte _startFowR = GameConst.NormalVisionFowR;
    private byte _targetFowR = GameConst.NormalVisionFowR;
    private float _lerpTimer;
    private bool _blurred;
    private bool _settled;
    private IDisposable? _visionFade;

    /// <summary>The fog shown over the map.</summary>
    public Texture2D? FogTexture => _shown;

    public byte GetVisionR() => _visionR;

    private void InitTextures()
    {
        var cells = mapWidth * mapHeight;
        blurBuffer = new Rgba32[cells];
        texBuffer = new byte[cells];
        _texW = Math.Max(1, (int)(mapWidth * 1.5f));
        _texH = Math.Max(1, (int)(mapHeight * 1.5f));
        var size = _texW * _texH;
        renderBuffer = new float[size];
        renderBuffer2 = new float[size];
        nextTexture = new float[size];
        curTexture = new float[size];
        Array.Fill(curTexture, _visionR);
        _shown = new Texture2D(_texW, _texH)
        {
            Filter = FilterMode.Bilinear,
            Wrap = WrapMode.Clamp,
            Name = "fog",
        };
        WriteShown();
    }

    /// <summary>Turns the fog values into the newest blurred fog.</summary>
    public void Blur()
    {
        // The blurred fog follows from the cells' alphas alone, so a frame whose cells match the last
        // blurred ones (a viewer standing in the same cell) keeps the newest fog it has.
        var changed = !_blurred;
        for (var k = 0; k < colorBuffer.Length; k++)
        {
            var a = colorBuffer[k] == 0 ? _visionR : _whiteClr;
            blurBuffer[k] = new Rgba32(0, 0, 0, a);
            changed |= texBuffer[k] != a;
            texBuffer[k] = a;
        }
        if (!changed)
            return;
        _blurred = true;
        _settled = false;
        Upscale(texBuffer, renderBuffer);
        BoxBlur(renderBuffer, renderBuffer2);
        BoxBlur(renderBuffer2, renderBuffer);
        BoxBlur(renderBuffer, renderBuffer2);
        Array.Copy(renderBuffer2, nextTexture, nextTexture.Length);
    }

    /// <summary>Eases the shown fog toward the newest one; run every fixed step.</summary>
    public void Lerp()
    {
        // Once no texel moves any more, the shown fog stays as it is until the next new fog.
        if (_settled)
            return;
        var moved = false;
        for (var k = 0; k < curTexture.Length; k++)
        {
            var next = curTexture[k] + (nextTexture[k] - curTexture[k]) * BlendRate;
            moved |= next != curTexture[k];
            curTexture[k] = next;
        }
        _settled = !moved;
        if (moved)
            WriteShown();
    }

    /// <summary>The shown fog's alpha at a texel, top row first; for checks of the soft edge.</summary>
    public float ShownAlpha(int x, int y) => curTexture[y * _texW + x];

    public (int Width, int Height) TextureSize => (_texW, _texH);

    public void Release()
    {
        _visionFade?.Dispose();
        _shown?.Dispose();
        _shown = null;
    }

    /// <summary>Darker fog while a sabotage shrinks vision; fades over about 1.5 s.</summary>
    public void OnVisionChange(bool isSmall)
    {
        var target = isSmall ? GameConst.SmallVisionFowR : GameConst.NormalVisionFowR;
        if (target == _targetFowR)
            return;
        _visionFade?.Dispose();
        _startFowR = isSmall ? GameConst.NormalVisionFowR : GameConst.SmallVisionFowR;
        _targetFowR = target;
        _lerpTimer = 0;
        _visionFade = Observable
            .EveryUpdate()
            .Subscribe(_ =>
            {
                if (_owner is null || _owner.map != this)
                {
                    _visionFade?.Dispose();
                    return;
                }
                _lerpTimer += GameConst.VisionChangeSpeed * _owner.Host.Time.Delta;
                var t = MathF.Min(_lerpTimer, 1);
                _visionR = (byte)MathF.Round(_startFowR + (_targetFowR - _startFowR) * t);
                if (t >= 1)
                    _visionFade?.Dispose();
            });
    }

    // Grid rows run along +z, texture rows top first: the top texture row is the grid's far edge.
    private void Upscale(byte[] cells, float[] target)
    {
        for (var ty = 0; ty < _texH; ty++)
        {
            var gy = (_texH - 1 - ty + 0.5f) * mapHeight / _texH - 0.5f;
            int y0 = Math.Clamp((int)MathF.Floor(gy), 0, mapHeight - 1),
                y1 = Math.Min(y0 + 1, mapHeight - 1);
            var fy = Math.Clamp(gy - y0, 0, 1);
            for (var tx = 0; tx < _texW; tx++)
            {
                var gx = (tx + 0.5f) * mapWidth / _texW - 0.5f;
                int x0 = Math.Clamp((int)MathF.Floor(gx), 0, mapWidth - 1),
                    x1 = Math.Min(x0 + 1, mapWidth - 1);
                var fx = Math.Clamp(gx - x0, 0, 1);
                var top = cells[x0 + y0 * mapWidth] * (1 - fx) + cells[x1 + y0 * mapWidth] * fx;
                var bottom = cells[x0 + y1 * mapWidth] * (1 - fx) + cells[x1 + y1 * mapWidth] * fx;
                target[tx + ty * _texW] = top * (1 - fy) + bottom * fy;
            }
        }
    }

    // A 3 × 3 average, edges clamped.
    private void BoxBlur(float[] source, float[] target)
    {
        var last = _texW - 1;
        for (var y = 0; y < _texH; y++)
        {
            int a = Math.Max(y - 1, 0) * _texW,
                b = y * _texW,
                c = Math.Min(y + 1, _texH - 1) * _texW;
            for (var x = 0; x < _texW; x++)
            {
                int left = x > 0 ? x - 1 : 0,
                    right = x < last ? x + 1 : last;
                var sum =
                    (source[a + left] + source[a + x] + source[a + right])
                    + (source[b + left] + source[b + x] + source[b + right])
                    + (source[c + left] + source[c + x] + source[c + right]);
                target[b + x] = sum / 9;
            }
        }
    }

    private void WriteShown()
    {
        if (_shown is null)
            return;
        var pixels = _shown.Pixels;
        for (var k = 0; k < curTexture.Length; k++)
        {
            var o = k * 4;
            pixels[o] = pixels[o + 1] = pixels[o + 2] = 0;
            pixels[o + 3] = (byte)Math.Clamp(curTexture[k] + 0.5f, 0, 255);
        }
        _shown.MarkChanged();
    }
}
