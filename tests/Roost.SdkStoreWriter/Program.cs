using System.Globalization;
using Roost.Game.Sdk;
using Roost.Platform;

// Usage: Roost.SdkStoreWriter (the data folder comes from ROOST_DATA_DIR)
// Saves the SDK store again and again, each time with "round" = i and a long "payload" made of i,
// printing "saved i" after each save has returned. The crash test kills it mid-save and checks that the
// file holds one whole round, never a torn one.
Log.ToConsole = false;
var store = TavrinData.Instance;
using var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true, NewLine = "\n" };
for (int i = 0; ; i++)
{
    string round = i.ToString(CultureInfo.InvariantCulture);
    store.Save("round", i);
    store.Save("payload", string.Concat(Enumerable.Repeat("chào-鳥-" + round + ";", 20_000)));
    if (!store.SaveNow()) return 1;
    stdout.WriteLine("saved " + round);
}
