using System.Globalization;
using System.Reflection;

namespace Ludo.Data.Compliance;

/// <summary>
/// Which of India's states a position is in or near, from the coarse outlines built in (india-states.txt): a ring per
/// line of latitude,longitude corners. Distances are taken on a flat map around the position, which is exact enough
/// over the tens of kilometres a margin spans.
/// </summary>
public sealed class StateLocator
{
    private const double KmPerDegreeLatitude = 110.57;
    private const double KmPerDegreeLongitudeAtEquator = 111.32;

    private readonly IReadOnlyList<(string State, (double Lat, double Lon)[] Ring)> _rings;

    private StateLocator(IReadOnlyList<(string, (double, double)[])> rings) => _rings = rings;

    /// <summary>The outlines built into this library.</summary>
    public static StateLocator India { get; } = Parse(ReadBuiltIn());

    /// <summary>Every state with an outline.</summary>
    public IEnumerable<string> States => _rings.Select(r => r.State).Distinct(StringComparer.Ordinal);

    /// <summary>Reads outlines in the built-in file's form; a line that is not "name: lat,lon lat,lon lat,lon ..." throws.</summary>
    public static StateLocator Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rings = new List<(string, (double, double)[])>();
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            (double, double)[] ring = colon <= 0 ? [] : line[(colon + 1)..]
                .Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(Corner)
                .ToArray();
            if (ring.Length < 3)
            {
                throw new FormatException("A state's ring needs a name and three corners or more: " + line);
            }
            rings.Add((line[..colon].Trim(), ring));
        }
        return new StateLocator(rings);
    }

    /// <summary>The state whose outline holds the position, or null (at sea, abroad, or in a gap between coarse outlines).</summary>
    public string? At(double latitude, double longitude) =>
        _rings.FirstOrDefault(r => Inside(r.Ring, latitude, longitude)).State;

    /// <summary>The states whose outline holds the position or passes within <paramref name="marginKm"/> of it.</summary>
    public IReadOnlySet<string> Near(double latitude, double longitude, double marginKm)
    {
        var near = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string state, (double Lat, double Lon)[] ring) in _rings)
        {
            if (!near.Contains(state) && (Inside(ring, latitude, longitude) || DistanceKm(ring, latitude, longitude) <= marginKm))
            {
                near.Add(state);
            }
        }
        return near;
    }

    // Even-odd rule: a ray eastwards from the position crosses the ring an odd number of times when it is inside.
    private static bool Inside((double Lat, double Lon)[] ring, double latitude, double longitude)
    {
        bool inside = false;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            (double latI, double lonI) = ring[i];
            (double latJ, double lonJ) = ring[j];
            if ((latI > latitude) != (latJ > latitude)
                && longitude < lonJ + ((latitude - latJ) / (latI - latJ) * (lonI - lonJ)))
            {
                inside = !inside;
            }
        }
        return inside;
    }

    // The shortest distance from the position to the ring's edges, on a flat map centred on the position.
    private static double DistanceKm((double Lat, double Lon)[] ring, double latitude, double longitude)
    {
        double kmPerDegreeLongitude = KmPerDegreeLongitudeAtEquator * Math.Cos(latitude * Math.PI / 180);
        (double X, double Y) Flat((double Lat, double Lon) corner) =>
            ((corner.Lon - longitude) * kmPerDegreeLongitude, (corner.Lat - latitude) * KmPerDegreeLatitude);
        double nearest = double.MaxValue;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            (double ax, double ay) = Flat(ring[j]);
            (double bx, double by) = Flat(ring[i]);
            double dx = bx - ax, dy = by - ay;
            double along = dx == 0 && dy == 0 ? 0 : Math.Clamp(-((ax * dx) + (ay * dy)) / ((dx * dx) + (dy * dy)), 0, 1);
            nearest = Math.Min(nearest, Math.Sqrt(Math.Pow(ax + (along * dx), 2) + Math.Pow(ay + (along * dy), 2)));
        }
        return nearest;
    }

    private static (double, double) Corner(string text)
    {
        string[] parts = text.Split(',');
        return parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double latitude)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double longitude)
            ? (latitude, longitude)
            : throw new FormatException("A corner is latitude,longitude: " + text);
    }

    private static string ReadBuiltIn()
    {
        using Stream stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Ludo.Data.Compliance.india-states.txt")
            ?? throw new InvalidOperationException("The outlines of the states are not built in.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
