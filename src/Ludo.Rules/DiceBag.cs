namespace Ludo.Rules;

/// <summary>Chooses uniformly among a number of choices; tests pass a scripted source.</summary>
public interface IRandomSource
{
    /// <summary>A value from 0 to <paramref name="count"/> − 1.</summary>
    int Pick(int count);
}

/// <summary>The operating system's cryptographic generator as an <see cref="IRandomSource"/>.</summary>
public sealed class CryptoRandomSource : IRandomSource
{
    public static readonly CryptoRandomSource Instance = new();

    public int Pick(int count) => System.Security.Cryptography.RandomNumberGenerator.GetInt32(count);
}

/// <summary>
/// The offline seat's dice: a bag of twelve values (two of each face) drawn without replacement, which never
/// gives three sixes in a row and turns the third roll into a six when the first two were not sixes.
/// </summary>
public sealed class DiceBag
{
    private static readonly int[] Refill = [6, 6, 5, 5, 4, 4, 3, 3, 2, 2, 1, 1];
    private readonly List<int> _numbers = [.. Refill];
    private readonly IRandomSource _random;
    private int _sixesDrawn;
    private int _rolls;
    private int _sixesInARow;

    public DiceBag(IRandomSource random)
    {
        _random = random;
    }

    public int Remaining => _numbers.Count;

    public int Next()
    {
        while (true)
        {
            if (_numbers.Count == 0)
            {
                _numbers.AddRange(Refill);
            }
            int index = _random.Pick(_numbers.Count);
            int value = _numbers[index];
            if (value == 6)
            {
                _sixesInARow++;
                if (_sixesInARow > 2)
                {
                    continue;
                }
                _sixesDrawn++;
                _rolls++;
                _numbers.RemoveAt(index);
                return 6;
            }
            _sixesInARow = 0;
            _rolls++;
            if (_rolls == 3 && _sixesDrawn == 0)
            {
                _sixesInARow = 1;
                return 6;
            }
            _numbers.RemoveAt(index);
            return value;
        }
    }
}
