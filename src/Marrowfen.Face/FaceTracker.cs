/*
 * Detect drives the work: it converts the picture to RGB, turns it upright, lets Find pick the
 * best-scoring face and lets FitMesh replace that face's two eye points with the full mesh. Create
 * loads the finder network and AddMesh the mesh network; until AddMesh succeeds, Detect returns
 * the finder's result alone. Face coordinates are pixels of the upright picture, not of the
 * picture as passed in. The tracker owns both networks and frees them in Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;
using OpenCvSharp.Dnn;

namespace STAvatar;

/// <summary>
/// Finds one face in a picture and fits the 468-point mesh to it with two small networks: a 128 × 128 face
/// finder and a 192 × 192 mesh fitter. All OpenCV use lives here, so the large native runtime loads only
/// when the first tracker is made.
/// </summary>
internal sealed unsafe class FaceTracker : IDisposable
{
    /// <summary>
    /// Also the length that FaceMeasures checks for: a shorter point array, such as the finder's
    /// two eyes, gets its neutral answers.
    /// </summary>
    public const int MeshPoints = 468;
    private const int FinderSize = 128;
    private const int MeshSize = 192;
    /// <summary>
    /// Both limits apply after Sigmoid, so 0.5 corresponds to a raw network value of 0.
    /// </summary>
    private const float MinFaceScore = 0.5f;
    private const float MinMeshScore = 0.5f;

    // The finder's anchors: a 16 × 16 grid with two per cell, then an 8 × 8 grid with six per cell.
    private static readonly Vector2[] s_anchors = BuildAnchors();

    private readonly Net _finder;
    /// <summary>
    /// Null until AddMesh succeeds and again after Dispose.
    /// </summary>
    private Net? _mesher;

    private FaceTracker(Net finder) => _finder = finder;

    public bool HasMesh => _mesher is not null;

    /// <summary>A tracker from the finder's model bytes; null with a reason when it cannot be made.</summary>
    public static FaceTracker? Create(byte[] finderModel, out string error)
    {
        // Two threads run the small networks fastest and leave the other cores to the game.
        Cv2.SetNumThreads(2);
        var net = ReadNet(finderModel, out error);
        return net is null ? null : new FaceTracker(net);
    }

    public bool AddMesh(byte[] meshModel, out string error)
    {
        var net = ReadNet(meshModel, out error);
        if (net is null)
            return false;
        // The old network is released only once the new one has loaded, so a failed load leaves
        // the previous mesh in use.
        _mesher?.Dispose();
        _mesher = net;
        return true;
    }

    /// <summary>
    /// On success the caller owns the returned network and error is empty; an empty network or an
    /// OpenCV failure gives null with a reason.
    /// </summary>
    private static Net? ReadNet(byte[] model, out string error)
    {
        error = "";
        // The reader takes a file; the networks are small, so a short-lived copy costs little.
        var file = Path.Combine(Path.GetTempPath(), $"face-{Guid.NewGuid():N}.tflite");
        try
        {
            File.WriteAllBytes(file, model);
            var net = CvDnn.ReadNet(file);
            if (net.Empty())
            {
                net.Dispose();
                error = "not a network";
                return null;
            }
            return net;
        }
        catch (OpenCVException e)
        {
            error = e.Message;
            return null;
        }
        finally
        {
            // This runs on every way out, including the returns above. An IOException from the
            // delete is swallowed so that a leftover file does not turn a loaded network into a
            // failure.
            try
            {
                File.Delete(file);
            }
            catch (IOException) { }
        }
    }

    /// <summary>The face of the picture, or none. The picture is first turned upright.</summary>
    public STFaceInfo? Detect(STImage image, bool sampleSkin)
    {
        using var rgba = Mat.FromPixelData(
            image.height,
            image.width,
            MatType.CV_8UC4,
            image.color32Array,
            image.Stride
        );
        using var rgb = new Mat();
        // Drops alpha but keeps red first. Both blobs are built without swapping channels and
        // SampleSkin reads Item0 as red, so this order must stay.
        Cv2.CvtColor(rgba, rgb, ColorConversionCodes.RGBA2RGB);
        using var upright = Upright(rgb, image.rotateType);
        var face = Find(upright);
        if (face is null || _mesher is null)
            return face;
        // A mesh score below the limit rejects the whole face, even though the finder had accepted
        // it.
        if (!FitMesh(upright, face))
            return null;
        if (sampleSkin)
            face.skinRgb = SampleSkin(upright, face.points);
        return face;
    }

    /// <summary>
    /// Undoes the stated rotation by turning the opposite way; quarter turns swap width and height.
    /// The default case copies, so the result is a separate Mat that the caller disposes along with
    /// rgb.
    /// </summary>
    private static Mat Upright(Mat rgb, STRotateType rotation)
    {
        var upright = new Mat();
        switch (rotation)
        {
            case STRotateType.ST_CLOCKWISE_ROTATE_90:
                Cv2.Rotate(rgb, upright, RotateFlags.Rotate90Counterclockwise);
                break;
            case STRotateType.ST_CLOCKWISE_ROTATE_180:
                Cv2.Rotate(rgb, upright, RotateFlags.Rotate180);
                break;
            case STRotateType.ST_CLOCKWISE_ROTATE_270:
                Cv2.Rotate(rgb, upright, RotateFlags.Rotate90Clockwise);
                break;
            default:
                rgb.CopyTo(upright);
                break;
        }
        return upright;
    }

    private STFaceInfo? Find(Mat upright)
    {
        // Letterbox to a square so that the finder sees the face unstretched.
        var side = Math.Max(upright.Width, upright.Height);
        // An odd leftover pixel goes to the right or bottom edge: 641 × 480 gives side 641, with
        // 80 rows above and 81 below. ToPixels subtracts the same left and top padding again.
        int padX = (side - upright.Width) / 2,
            padY = (side - upright.Height) / 2;
        using var square = new Mat();
        Cv2.CopyMakeBorder(
            upright,
            square,
            padY,
            side - upright.Height - padY,
            padX,
            side - upright.Width - padX,
            BorderTypes.Constant,
            Scalar.All(0)
        );
        using var small = new Mat();
        Cv2.Resize(square, small, new Size(FinderSize, FinderSize), 0, 0, InterpolationFlags.Area);
        // Subtracts 127.5 and then scales, so bytes 0..255 become -1..1.
        using var blob = CvDnn.BlobFromImage(
            small,
            1 / 127.5,
            new Size(FinderSize, FinderSize),
            Scalar.All(127.5),
            false,
            false
        );
        _finder.SetInput(blob);
        var names = _finder.GetUnconnectedOutLayersNames();
        var outs = new Mat[names.Length];
        for (var i = 0; i < outs.Length; i++)
            outs[i] = new Mat();
        try
        {
            _finder.Forward(outs, names!);
            // Outputs are told apart by element count, not by name or order: 896 anchors give 896
            // × 16 = 14336 box values and 896 scores. First throws if no output has the expected
            // size.
            var boxes = outs.First(m => m.Total() == s_anchors.Length * 16);
            var scores = outs.First(m => m.Total() == s_anchors.Length);
            // These pointers look into the Mats that the finally block disposes, so everything
            // needed is copied into the result before returning.
            var box = (float*)boxes.DataPointer;
            var score = (float*)scores.DataPointer;
            var best = -1;
            // Starting at the limit lets one comparison both filter and rank. It is strict, so a
            // score of exactly 0.5 is refused and a tie keeps the earlier anchor.
            var bestScore = MinFaceScore;
            for (var i = 0; i < s_anchors.Length; i++)
            {
                var s = Sigmoid(Math.Clamp(score[i], -100, 100));
                if (s > bestScore)
                    (best, bestScore) = (i, s);
            }
            if (best < 0)
                return null;
            // Each anchor has a row of 16 values in finder pixels; the first eight are used here:
            // centre, size, right eye, left eye.
            var r = box + best * 16;
            var a = s_anchors[best];
            // Offsets are relative to the anchor, which is a fraction of the square. For a 640 ×
            // 480 picture (side 640, padY 80), anchor (0.53125, 0.53125) and offset (4, 0) give x
            // = (0.03125 + 0.53125) × 640 = 360 and y = 340 - 80 = 260.
            Vector2 ToPixels(float dx, float dy) =>
                new(
                    ((dx / FinderSize) + a.X) * side - padX,
                    ((dy / FinderSize) + a.Y) * side - padY
                );
            var centre = ToPixels(r[0], r[1]);
            // Lengths need only scaling; the anchor and the padding affect positions alone.
            float w = r[2] / FinderSize * side,
                h = r[3] / FinderSize * side;
            var rightEye = ToPixels(r[4], r[5]);
            var leftEye = ToPixels(r[6], r[7]);
            return new STFaceInfo
            {
                score = bestScore,
                left = centre.X - w / 2,
                top = centre.Y - h / 2,
                boxWidth = w,
                boxHeight = h,
                uprightWidth = upright.Width,
                uprightHeight = upright.Height,
                // Until the mesh is fitted only the eyes are known; they steer the mesh's crop.
                points = [new(rightEye, 0), new(leftEye, 0)],
            };
        }
        finally
        {
            foreach (var m in outs)
                m.Dispose();
        }
    }

    /// <summary>
    /// Needs a loaded mesh network and the two eye points from Find, right eye first. On success
    /// only face.points is replaced; the box and score remain the finder's. On false the face is
    /// unchanged.
    /// </summary>
    private bool FitMesh(Mat upright, STFaceInfo face)
    {
        Vector2 rightEye = new(face.points[0].X, face.points[0].Y),
            leftEye = new(face.points[1].X, face.points[1].Y);
        // Turn the crop so that the eyes lie level, and take a margin around the box.
        var angle = -MathF.Atan2(-(leftEye.Y - rightEye.Y), leftEye.X - rightEye.X);
        // The square crop is 1.5 times the longer box side: a 200 × 180 box gives 300 pixels, so
        // one crop pixel covers k = 300 / 192 = 1.5625 picture pixels.
        var size = Math.Max(face.boxWidth, face.boxHeight) * 1.5f;
        var centre = new Vector2(face.left + face.boxWidth / 2, face.top + face.boxHeight / 2);
        float cos = MathF.Cos(angle),
            sin = MathF.Sin(angle),
            k = size / MeshSize;
        // Crop pixel (u, v) to picture pixel: centre + R(angle) · ((u, v) − half) · k.
        double[,] cropToPicture =
        {
            { cos * k, -sin * k, centre.X - (cos * k * MeshSize / 2) + (sin * k * MeshSize / 2) },
            { sin * k, cos * k, centre.Y - (sin * k * MeshSize / 2) - (cos * k * MeshSize / 2) },
        };
        using var map = Mat.FromArray(cropToPicture);
        using var crop = new Mat();
        // WarpInverseMap says that the matrix already runs from crop to picture, so OpenCV does
        // not invert it. The same matrix can then carry the mesh points back below.
        Cv2.WarpAffine(
            upright,
            crop,
            map,
            new Size(MeshSize, MeshSize),
            InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap,
            BorderTypes.Constant,
            Scalar.All(0)
        );
        // Here bytes become 0..1, unlike the finder's -1..1.
        using var blob = CvDnn.BlobFromImage(
            crop,
            1 / 255.0,
            new Size(MeshSize, MeshSize),
            Scalar.All(0),
            false,
            false
        );
        _mesher!.SetInput(blob);
        var names = _mesher.GetUnconnectedOutLayersNames();
        var outs = new Mat[names.Length];
        for (var i = 0; i < outs.Length; i++)
            outs[i] = new Mat();
        try
        {
            _mesher.Forward(outs, names!);
            // The mesh is the output with 468 × 3 = 1404 values; the first single-value output is
            // taken as the face score.
            var mesh = outs.First(m => m.Total() == MeshPoints * 3);
            var flag = outs.First(m => m.Total() == 1);
            if (Sigmoid(*(float*)flag.DataPointer) < MinMeshScore)
                return false;
            var p = (float*)mesh.DataPointer;
            var points = new Vector3[MeshPoints];
            for (var i = 0; i < MeshPoints; i++)
            {
                float u = p[i * 3],
                    v = p[i * 3 + 1];
                // Crop point (96, 96) lands exactly on the box centre. Depth is untouched by the
                // turn within the picture but is scaled by k, so z shares the unit of x and y,
                // which FaceMeasures.Pose needs for its 3D axes.
                points[i] = new(
                    (float)(
                        cropToPicture[0, 0] * u + cropToPicture[0, 1] * v + cropToPicture[0, 2]
                    ),
                    (float)(
                        cropToPicture[1, 0] * u + cropToPicture[1, 1] * v + cropToPicture[1, 2]
                    ),
                    p[i * 3 + 2] * k
                );
            }
            face.points = points;
            return true;
        }
        finally
        {
            foreach (var m in outs)
                m.Dispose();
        }
    }

    // Both cheeks, below the outer eye corners.
    private static readonly int[] s_cheeks = [205, 425, 50, 280];

    /// <summary>
    /// Averages a 5 × 5 patch around each cheek point, at most 100 pixels, skipping those outside
    /// the picture. With none inside it returns zero, which FaceMeasures.SkinType treats as nothing
    /// seen. The indices need the full mesh, so it runs only after FitMesh succeeds.
    /// </summary>
    private static Vector3 SampleSkin(Mat upright, Vector3[] points)
    {
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var index in s_cheeks)
        {
            int cx = (int)points[index].X,
                cy = (int)points[index].Y;
            for (var y = cy - 2; y <= cy + 2; y++)
            for (var x = cx - 2; x <= cx + 2; x++)
            {
                if (x < 0 || y < 0 || x >= upright.Width || y >= upright.Height)
                    continue;
                var c = upright.At<Vec3b>(y, x);
                sum += new Vector3(c.Item0, c.Item1, c.Item2);
                n++;
            }
        }
        return n == 0 ? Vector3.Zero : sum / n;
    }

    private static float Sigmoid(float x) => 1 / (1 + MathF.Exp(-x));

    /// <summary>
    /// The order must match the finder's outputs, since index i selects score i and box row i: row
    /// by row, then column, then the repeats in a cell. The counts are 16 × 16 × 2 = 512 and 8 × 8
    /// × 6 = 384, so index 512 is the coarse grid's first cell, centred at (0.0625, 0.0625).
    /// </summary>
    private static Vector2[] BuildAnchors()
    {
        var anchors = new List<Vector2>(896);
        foreach (var (grid, perCell) in new[] { (16, 2), (8, 6) })
            for (var y = 0; y < grid; y++)
            for (var x = 0; x < grid; x++)
            for (var i = 0; i < perCell; i++)
                anchors.Add(new((x + 0.5f) / grid, (y + 0.5f) / grid));
        return [.. anchors];
    }

    /// <summary>
    /// Frees the native networks; Detect must not be called afterwards.
    /// </summary>
    public void Dispose()
    {
        _finder.Dispose();
        _mesher?.Dispose();
        _mesher = null;
    }
}
