/*
 * Tests the static helpers for text, bytes, files, digests, random picks and vectors. Most cases
 * are plain input and output, while the file tests work in a temporary folder whose unique name is
 * chosen for each test and which Dispose removes. Some helpers use state outside that folder, a
 * shared random source and a script beside the program, and those tests restore or delete it in a
 * finally block. A nested stream that breaks part-way stands in for a lost download.
 */
using System.Security.Cryptography;
using System.Text;

namespace Marrowfen.Game.Tests.Foundation;

public class UtilityTests : IDisposable
{
    /// <summary>
    /// Only the name is chosen here. The folder appears when a test or SaveFile creates it, which
    /// is why Dispose checks that it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(
        Path.GetTempPath(),
        "marrowfen-utils-" + Guid.NewGuid().ToString("N")
    );

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("", 0L, "\0\0\0\0\0\0\0\0")]
    [InlineData("ABCD", 0x44434241L, "ABCD\0\0\0\0")]
    [InlineData("ABCDEFGH", 0x4847464544434241L, "ABCDEFGH")]
    [InlineData("Z", 0x5AL, "Z\0\0\0\0\0\0\0")]
    public void Room_codes_pack_first_character_lowest_and_unpack_to_eight_characters(
        string code,
        long id,
        string shown
    )
    {
        // Each character fills one byte, the first in the lowest: A is 0x41 and B is 0x42, so "AB"
        // would give 0x4241. Unpacking gives eight characters whatever the length was, with zero
        // characters filling the end.
        Assert.Equal(id, CommonUtils.convertStringToInt64(code));
        Assert.Equal(shown, CommonUtils.convertInt64ToString(id));
    }

    [Fact]
    public void Room_codes_refuse_what_cannot_be_a_game_id_and_show_high_bytes_as_question_marks()
    {
        // Nine characters cannot fit in the eight bytes of a long, so the result is 0 and not a
        // cut-off code.
        Assert.Equal(0, CommonUtils.convertStringToInt64("ABCDEFGHI"));
        // The low byte 0xFF comes first and is outside ASCII, so it shows as a question mark; 0x41
        // follows as A. The value -1 is eight bytes of 0xFF, hence eight question marks.
        Assert.Equal("?A\0\0\0\0\0\0", CommonUtils.convertInt64ToString(0x41FF));
        Assert.Equal("????????", CommonUtils.convertInt64ToString(-1));
    }

    [Theory]
    [InlineData(new byte[] { 0x10, 0x00 }, 16)]
    [InlineData(new byte[] { 0x01, 0x02, 0x03, 0x04 }, 0x04030201)]
    [InlineData(new byte[] { 0xFF }, 255)]
    public void Length_fields_read_little_endian(byte[] bytes, int value) =>
        Assert.Equal(value, CommonUtils.convertByteToInt(bytes));

    [Theory]
    [InlineData("waiting", "wait", "wait")]
    [InlineData("waiting", "", "")]
    [InlineData(null, "wait", "")]
    [InlineData("abc", "xyz", "")]
    public void Common_prefix(string? a, string? b, string prefix) =>
        Assert.Equal(prefix, CommonUtils.GetCommonString(a, b));

    [Theory]
    [InlineData("")]
    [InlineData("{\"face\":[0.5,-0.25]} 捏脸数据")]
    public void Face_data_survives_a_round_trip(string text) =>
        Assert.Equal(text, GZipUtils.GZipDecompressString(GZipUtils.GZipCompressString(text)));

    [Fact]
    public void A_small_stream_that_unpacks_beyond_the_limit_is_refused_like_a_broken_one()
    {
        // One byte over the limit is enough to be refused. Zeros compress so well that the encoded
        // text stays under 10,000 characters, so the size of the input alone could not reveal the
        // problem.
        var bomb = Convert.ToBase64String(
            GZipUtils.Compress(new byte[GZipUtils.MaxDecompressedBytes + 1])
        );
        Assert.True(bomb.Length < 10_000);
        Assert.Throws<InvalidDataException>(() => GZipUtils.GZipDecompressString(bomb));

        // Valid Base64 around bytes that are not gzip, so the failure comes from unpacking. The
        // exception type matches the oversized case, and a caller can handle both with one catch.
        var broken = Convert.ToBase64String(Encoding.UTF8.GetBytes("not gzip at all"));
        Assert.Throws<InvalidDataException>(() => GZipUtils.GZipDecompressString(broken));
    }

    [Fact]
    public void Saving_reports_progress_per_chunk_and_replaces_a_longer_file()
    {
        var path = Path.Combine(_folder, "cache", "picture");
        // The first save is longer on purpose: writing 3000 bytes over 5000 without cutting the
        // file would leave 2000 old bytes at the end. It also has to create the missing cache
        // folder.
        Assert.True(FileUtils.SaveFile(path, new byte[5000]));
        var progress = new List<float>();
        var bytes = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray();

        Assert.True(FileUtils.SaveFile(path, bytes, progress.Add));

        // Progress comes after each 1024-byte chunk as a share of the total; the last chunk holds
        // only 952 bytes and reports exactly 1.
        Assert.Equal([1024f / 3000, 2048f / 3000, 1f], progress);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // Listing the folder shows that no helper file stays behind next to the saved one.
        Assert.Equal(
            ["picture"],
            Directory.EnumerateFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName)
        );
    }

    [Fact]
    public void A_failed_save_leaves_the_old_file_and_nothing_that_looks_cached()
    {
        var kept = Path.Combine(_folder, "kept");
        Assert.True(FileUtils.SaveFile(kept, [1, 2, 3]));
        var fresh = Path.Combine(_folder, "fresh");

        // The stream delivers one read and then throws, so the failure strikes after copying has
        // begun. The old content must still survive, and a new path must stay empty.
        Assert.False(FileUtils.SaveFile(kept, new FailingStream()));
        Assert.False(FileUtils.SaveFile(fresh, new FailingStream()));

        Assert.Equal([1, 2, 3], File.ReadAllBytes(kept));
        Assert.False(FileUtils.IsExit(fresh));
        Assert.Equal(["kept"], Directory.EnumerateFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void An_empty_file_is_not_a_cached_picture()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "empty");
        File.WriteAllBytes(path, []);
        // An empty file gets the same answer as a missing one, so it would be fetched again and
        // not shown as a picture.
        Assert.False(FileUtils.IsExit(path));
        Assert.False(FileUtils.IsExit(Path.Combine(_folder, "missing")));
        Assert.Null(FileUtils.ReadStreamBytes(Path.Combine(_folder, "missing")));
    }

    [Fact]
    public void The_file_digest_has_two_digits_per_byte()
    {
        Directory.CreateDirectory(_folder);
        // Found by search: this content's digest begins with the byte 0x0a.
        var content = Enumerable
            .Range(0, 100_000)
            .Select(i => Encoding.ASCII.GetBytes(i.ToString()))
            .First(b => MD5.HashData(b)[0] == 0x0a);
        var path = Path.Combine(_folder, "file");
        File.WriteAllBytes(path, content);

        var digest = CommonUtils.getMD5(path);

        Assert.Equal(32, digest.Length);
        // Formatting without padding would print the byte 0x0a as a single "a" and make the digest
        // shorter than 32 digits. Content with such a first byte makes that mistake visible.
        Assert.StartsWith("0a", digest);
        Assert.Equal("", CommonUtils.getMD5(Path.Combine(_folder, "missing")));
    }

    [Fact]
    public void The_shell_digest_passes_a_hostile_path_as_one_argument()
    {
        Directory.CreateDirectory(_folder);
        var script = Path.Combine(AppContext.BaseDirectory, "..", "get_md5.sh");
        var marker = Path.Combine(_folder, "pwned");
        // The script prints its first argument after "md5=", so what the method returns shows
        // exactly how the path reached the shell.
        File.WriteAllText(script, "echo \"md5=$1\"\n");
        try
        {
            // Pasted into a command line, this text would end at the semicolon and run touch,
            // creating the marker. Getting the full text back shows that it arrived as one
            // argument.
            var path = $"x; touch {marker}";
            Assert.Equal(path, CommonUtils.GetMD5UseShell(path));
            Assert.False(File.Exists(marker));
        }
        finally
        {
            // The script lies outside the temporary folder, so Dispose would not remove it.
            File.Delete(script);
        }
    }

    [Fact]
    public void Weighted_picks_make_weights_absolute_and_never_pick_a_zero_weight()
    {
        // The source is shared by the whole process. A fixed seed makes the picks repeatable, and
        // the finally block puts the engine's source back for other tests.
        RandomUtility.Source = new Random(7);
        try
        {
            for (var i = 0; i < 200; i++)
            {
                // Index rewrites the array in place, turning -1 into 1, so each pass needs a new
                // one. With weights 1, 0 and 3 only the first and last positions can be picked.
                float[] weights = [-1, 0, 3];
                Assert.NotEqual(1, RandomUtility.Index(weights));
                Assert.Equal([1f, 0f, 3f], weights);
            }
        }
        finally
        {
            RandomUtility.UseEngineSource();
        }
    }

    [Fact]
    public void Rotation_direction_follows_the_cross_product_sign()
    {
        var x = System.Numerics.Vector3.UnitX;
        var y = System.Numerics.Vector3.UnitY;
        Assert.Equal(1, CommonUtils.GetRotationDirectionByVector(x, y));
        Assert.Equal(-1, CommonUtils.GetRotationDirectionByVector(y, x));
        // A vector crossed with itself gives zero, which is not positive and so falls to the -1
        // side.
        Assert.Equal(-1, CommonUtils.GetRotationDirectionByVector(x, x));
    }

    /// <summary>
    /// Claims 4096 bytes but fails on the second read. The first read reports a full buffer without
    /// filling it, since the tests care only about where the copy breaks.
    /// </summary>
    private sealed class FailingStream : Stream
    {
        private int _reads;

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => 4096;
        public override long Position { get; set; }

        public override int Read(byte[] buffer, int offset, int count) =>
            _reads++ == 0 ? count : throw new IOException("connection reset");

        public override void Flush() { }

        public override long Seek(long offset, SeekOrigin origin) => 0;

        public override void SetLength(long value) { }

        public override void Write(byte[] buffer, int offset, int count) { }
    }
}
