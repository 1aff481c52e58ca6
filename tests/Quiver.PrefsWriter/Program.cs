using Quiver.Engine;

// Saves a changing, self-consistent set of values to the given preference file as fast as it can,
// until it is killed. Round n stores "n" = n, "twice" = 2n, "label" = a text whose length varies
// with n, and forty keys "kNN" = n, so a torn or half-written file cannot look whole by accident.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Quiver.PrefsWriter <prefs.json>");
    return 2;
}

PlayerPrefs.Open(args[0]);
int first = PlayerPrefs.GetInt("n", 0) + 1;
for (int n = first; ; n++)
{
    PlayerPrefs.SetInt("n", n);
    PlayerPrefs.SetInt("twice", 2 * n);
    PlayerPrefs.SetString("label", Label(n));
    for (int k = 0; k < 40; k++) PlayerPrefs.SetInt($"k{k:00}", n);
    PlayerPrefs.Save();
    if (n == first)
    {
        Console.WriteLine("writing");
        Console.Out.Flush();
    }
}

static string Label(int n) => "round " + n + " " + new string('x', n % 300);
