using Quiver.Engine;

// Plays frames as fast as it can until it is killed. Every frame changes a self-consistent set of values
// and ends, which hands them to the store's background writer: round n stores "n" = n, "twice" = 2n,
// "label" = a text whose length varies with n, and forty keys "kNN" = n, so a torn or half-written file
// cannot look whole by accident. Every seventh round it also saves, and once the save has returned it
// prints "saved n": from then on the file must never hold less.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Quiver.PrefsWriter <prefs.json>");
    return 2;
}

World.Reset();
PlayerPrefs.Open(args[0]);
if (!PlayerPrefs.Saves)
{
    Console.Error.WriteLine("the store is not writable: " + PlayerPrefs.Notice);
    return 3;
}
int first = PlayerPrefs.GetInt("n", 0) + 1;
Console.WriteLine("writing");
for (int n = first; ; n++)
{
    PlayerPrefs.SetInt("n", n);
    PlayerPrefs.SetInt("twice", 2 * n);
    PlayerPrefs.SetString("label", Label(n));
    for (int k = 0; k < 40; k++) PlayerPrefs.SetInt($"k{k:00}", n);
    World.Current.Tick(1f / 60f);
    if (n % 7 == 0 && PlayerPrefs.Save()) Console.WriteLine("saved " + n);
}

static string Label(int n) => "round " + n + " " + new string('x', n % 300);
