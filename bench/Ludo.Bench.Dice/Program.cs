using System.Globalization;
using System.Security.Cryptography;
using System.Threading.Channels;

using Ludo.Rules;

// Writes the production dice stream to standard output as raw bytes for a randomness test suite: rooms with fresh
// seeds, each rolled as a room rolls (FairDice.RollRange, the rolls of FairDice.RollAt drawn in runs; its rejection of bytes from 252 up included), the faces turned
// into bits without bias: a face of 1 to 4 gives two bits (face - 1), a 5 or 6 one bit (face - 5).
//
//   dotnet run -c Release --project bench/Ludo.Bench.Dice -- BYTES [THREADS]
long total = args.Length > 0 ? long.Parse(args[0], CultureInfo.InvariantCulture) : 1_000_000_000;
int threads = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : Math.Max(1, Environment.ProcessorCount / 2);
const int ChunkBytes = 1 << 20;
const int RollsPerRoom = 10_000;

long chunks = (total + ChunkBytes - 1) / ChunkBytes;
using var workers = new SemaphoreSlim(threads);
var order = Channel.CreateBounded<Task<byte[]>>(threads * 2);

var producer = Task.Run(async () =>
{
    for (long i = 0; i < chunks; i++)
    {
        await workers.WaitAsync().ConfigureAwait(false);
        Task<byte[]> chunk = Task.Run(() =>
        {
            try
            {
                return Chunk();
            }
            finally
            {
                workers.Release();
            }
        });
        await order.Writer.WriteAsync(chunk).ConfigureAwait(false);
    }
    order.Writer.Complete();
});

using Stream output = Console.OpenStandardOutput();
long written = 0;
try
{
    await foreach (Task<byte[]> chunk in order.Reader.ReadAllAsync().ConfigureAwait(false))
    {
        byte[] bytes = await chunk.ConfigureAwait(false);
        int length = (int)Math.Min(bytes.Length, total - written);
        await output.WriteAsync(bytes.AsMemory(0, length)).ConfigureAwait(false);
        written += length;
    }
}
catch (IOException)
{
    // The reader stopped early (a test suite that has what it needs closes the pipe).
}
await producer.ConfigureAwait(false);

// One megabyte of bits from rooms of their own.
static byte[] Chunk()
{
    var bytes = new byte[ChunkBytes];
    var faces = new int[RollsPerRoom];
    int filled = 0;
    int bits = 0;
    int pending = 0;
    while (filled < bytes.Length)
    {
        byte[] seed = RandomNumberGenerator.GetBytes(FairDice.SeedBytes);
        string room = "LUDO" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
        FairDice.RollRange(seed, room, 1, faces);
        foreach (int face in faces)
        {
            if (filled == bytes.Length)
            {
                break;
            }

            (int value, int count) = face <= 4 ? (face - 1, 2) : (face - 5, 1);
            pending = (pending << count) | value;
            bits += count;
            if (bits >= 8)
            {
                bits -= 8;
                bytes[filled++] = (byte)(pending >> bits);
                pending &= (1 << bits) - 1;
            }
        }
    }
    return bytes;
}
