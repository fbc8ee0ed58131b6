using System.Globalization;
using Quarry.Engine;
using Quarry.Engine.Storage;

// Usage:
//   StoreChild set DIR KEY VALUE        writes the string, prints "written", then sleeps until killed
//   StoreChild fill DIR PREFIX COUNT    writes PREFIX0..PREFIX{COUNT-1} as ints, prints "done", exits
//   StoreChild repair DIR STEP          opens the store; at the STEP-th step of a repair prints "paused" and
//                                       sleeps until killed; prints "opened" if the open ends first
//   StoreChild open DIR                 opens the store, prints "disk" or "memory", exits
//   StoreChild services DIR             opens the game's services on DIR, prints "running", sleeps until killed
var log = new Log();
log.AddSink(new ConsoleLogSink());
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: StoreChild set DIR KEY VALUE | fill DIR PREFIX COUNT | repair DIR STEP | open DIR | services DIR");
    return 2;
}

switch (args[0])
{
    case "services":
    {
        try
        {
            using var services = GameServices.Open(["--data-dir", args[1]], log);
            Console.WriteLine("running");
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        }
        catch (DataFolderInUseException e)
        {
            Console.WriteLine("in use: " + e.Message);
            return 4;
        }
        return 0;
    }
    case "open":
    {
        using var opened = SqliteKeyValueStore.Open(args[1], log);
        Console.WriteLine(opened is SqliteKeyValueStore ? "disk" : "memory");
        return 0;
    }
    case "repair":
    {
        var pauseAt = int.Parse(args[2], CultureInfo.InvariantCulture);
        var steps = 0;
        SqliteKeyValueStore.RepairStep = name =>
        {
            if (++steps < pauseAt) return;
            Console.WriteLine("paused");
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        };
        using var repaired = SqliteKeyValueStore.Open(args[1], log);
        Console.WriteLine("opened");
        return 0;
    }
}

if (args.Length != 4)
{
    Console.Error.WriteLine("usage: StoreChild set DIR KEY VALUE | fill DIR PREFIX COUNT");
    return 2;
}

using var store = SqliteKeyValueStore.Open(args[1], log);
if (store is not SqliteKeyValueStore)
{
    Console.Error.WriteLine("the store did not open on disk");
    return 3;
}

switch (args[0])
{
    case "set":
        store.SetString(args[2], args[3]);
        Console.WriteLine("written");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    case "fill":
        var count = int.Parse(args[3], CultureInfo.InvariantCulture);
        Console.WriteLine("started");
        Console.Out.Flush();
        for (var i = 0; i < count; i++) store.SetInt(args[2] + i.ToString(CultureInfo.InvariantCulture), i);
        Console.WriteLine("done");
        return 0;
    default:
        Console.Error.WriteLine("unknown command " + args[0]);
        return 2;
}
