using DailyDoodle.Desktop.Services;

// Usage: DailyDoodle.StoreWriter DATA_DIR KEY_PREFIX
// Writes KEY_PREFIX+i = i for i = 0, 1, ... and prints each i once its write has returned.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: DailyDoodle.StoreWriter DATA_DIR KEY_PREFIX");
    return 2;
}

using var store = new SqlitePreferenceStore(args[0]);
var stdout = Console.Out;
for (int i = 0; ; i++)
{
    store.SetInt(args[1] + i, i);
    stdout.WriteLine(i);
    stdout.Flush();
}
