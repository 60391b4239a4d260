using System.Globalization;
using Roost.Platform;
using Roost.Platform.Storage;

// Usage: Roost.StoreWriter <store file> [count] [save]
// Writes k0..k<count-1> (value i * 7 + 3) and "last" = i, printing "ok i" once both SetInt
// calls for i have returned. With "save" it also calls Save() after each, as the profile's
// setters do. The crash test kills this process mid-burst and checks that everything
// acknowledged survived.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Roost.StoreWriter <store file> [count] [save]");
    return 2;
}

var count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100_000;
bool save = args.Length > 2 && args[2] == "save";
Log.ToConsole = true; // to stderr, which the test keeps for its failure message

using var store = KeyValueStore.Open(args[0]);
using var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false, NewLine = "\n" };

for (int i = 0; i < count; i++)
{
    store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), i * 7 + 3);
    store.SetInt("last", i);
    if (save) store.Save();
    stdout.WriteLine("ok " + i.ToString(CultureInfo.InvariantCulture));
    stdout.Flush();
}
return 0;
