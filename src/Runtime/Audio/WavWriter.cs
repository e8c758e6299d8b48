/*
 * Saves a clip's float samples as 16-bit integers behind a fixed 44-byte header. The path overload
 * prepares the folder, passes a temporary file to the stream overload and then renames it. The
 * stream overload only writes forward and leaves the stream open for its owner to close.
 */
using System.Buffers.Binary;

namespace Wildpath.Runtime.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files (RIFF, little-endian).</summary>
public static class WavWriter
{
    private const int HeaderSize = 44;

    public static void Write(AudioClip clip, string path)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(path);
        // The full path gives a bare file name a folder too; the result is null only for a root.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }
        // Write beside and move over, so a failed write never leaves half a file under the real name.
        string temp = path + ".part";
        // The stream must be closed before the move, since it is opened unshared; Create also
        // replaces a leftover temporary file.
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            Write(clip, stream);
        }
        File.Move(temp, path, overwrite: true);
    }

    public static void Write(AudioClip clip, Stream stream)
    {
        ReadOnlySpan<float> samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        Span<byte> header = stackalloc byte[HeaderSize];
        "RIFF"u8.CopyTo(header);
        // Counts what follows the first 8 bytes: 44 - 8 = 36, plus the samples. One mono second at
        // 44100 Hz gives 88236.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);

        // Holds 4096 samples, so 10000 samples go out as 4096, 4096 and 1808.
        byte[] chunk = new byte[8192];
        int at = 0;
        while (at < samples.Length)
        {
            int n = Math.Min(chunk.Length / 2, samples.Length - at);
            for (int i = 0; i < n; i++)
            {
                // Without the clamp, a sample beyond full scale would not fit a short; 1 becomes
                // 32767 and -1 becomes -32767.
                float s = Math.Clamp(samples[at + i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(i * 2), (short)MathF.Round(s * 32767f));
            }
            stream.Write(chunk, 0, n * 2);
            at += n;
        }
    }
}
