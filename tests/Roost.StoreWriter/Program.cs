using System.Globalization;
using Roost.Platform;
using Roost.Platform.Storage;

// Usage: Roost.StoreWriter <store file> [count]
// Writes k0..k<count-1> (value i * 7 + 3) and "last" = i, printing "ok i" once both SetInt
// calls for i have returned. The crash test kills this process mid-burst and checks that
// everything acknowledged survived.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Roost.StoreWriter <store file> [count]");
    return 2;
}

var count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100_000;
Log.ToConsole = true; // to stderr, which the test keeps for its failure message

using var store = KeyValueStore.Open(args[0]);
using var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false, NewLine = "\n" };

for (int i = 0; i < count; i++)
{
    store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), i * 7 + 3);
    store.SetInt("last", i);
    stdout.WriteLine("ok " + i.ToString(CultureInfo.InvariantCulture));
    stdout.Flush();
}
return 0;
