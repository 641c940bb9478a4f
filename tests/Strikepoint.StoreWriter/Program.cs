// Saves generation after generation of settings so the storage tests can kill it mid-write.
// Usage: Strikepoint.StoreWriter <data folder> <keys per generation> <generations>
// Every generation sets "gen" and keys "k0".."kN-1" to the same number and saves once, then prints
// "saved <n>"; a file from one complete write therefore holds one number everywhere.
using System.Globalization;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Storage;

if (args.Length < 3)
{
    Console.Error.WriteLine("usage: Strikepoint.StoreWriter <folder> <keys> <generations>");
    return 2;
}

string folder = args[0];
int keys = int.Parse(args[1], CultureInfo.InvariantCulture);
int generations = int.Parse(args[2], CultureInfo.InvariantCulture);

var log = new Log(new ConsoleLogSink());
var store = new SettingsStore(folder, log) { WriteThrough = false };
int generation = store.GetInt("gen");
Console.Out.WriteLine("loaded " + generation.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();

var names = new string[keys];
for (int k = 0; k < keys; k++)
{
    names[k] = "k" + k.ToString(CultureInfo.InvariantCulture);
}

for (int round = 0; round < generations; round++)
{
    generation++;
    store.SetInt("gen", generation);
    for (int k = 0; k < keys; k++)
    {
        // Half the keys are floats so both encodings are in every file.
        if ((k & 1) == 0)
        {
            store.SetInt(names[k], generation);
        }
        else
        {
            store.SetFloat(names[k], generation + 0.5f);
        }
    }

    if (!store.Save())
    {
        return 1;
    }

    Console.Out.WriteLine("saved " + generation.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}

return 0;
