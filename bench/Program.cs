/*
 * Runs the benchmarks in one of two modes. Normally Main passes its arguments to
 * BenchmarkSwitcher; with --loop and a method name, Loop finds the class by reflection, sets its
 * parameters, runs its setup, warms up, and then calls the method until the time is up. It prints
 * averages per call and runs the cleanup last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;

namespace Quarry.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--loop")
        {
            // Arguments are positional: the third is parsed as seconds, so it must be given before
            // any Name=value pair. Without it the loop runs for 10 seconds.
            Loop(args[1], args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 10, args.Skip(3));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>
    /// Runs one benchmark method ("Class.Method") in a plain loop for a number of seconds, for a profiler to
    /// attach to (perf record -g dotnet Quarry.Bench.dll --loop HuntFrameBenchmark.Frame 10 Animals=500);
    /// Name=value arguments set the benchmark's parameters.
    /// </summary>
    private static void Loop(string name, double seconds, IEnumerable<string> parameters)
    {
        var dot = name.LastIndexOf('.');
        if (dot < 0) throw new ArgumentException("--loop takes Class.Method, e.g. ShotRayBenchmark.MoveThenShot");
        // Compares the simple type name, so the class is written without its namespace; two types
        // sharing that name make SingleOrDefault throw.
        var type = typeof(Program).Assembly.GetTypes().SingleOrDefault(t => t.Name == name[..dot])
                   ?? throw new ArgumentException("no benchmark class " + name[..dot]);
        var method = type.GetMethod(name[(dot + 1)..]) ?? throw new ArgumentException("no method " + name);
        var instance = Activator.CreateInstance(type)!;
        foreach (var p in parameters)
        {
            var eq = p.IndexOf('=');
            // Requiring eq > 0 rejects both a missing '=' and an empty name, which then end in the
            // error below.
            var property = eq > 0 ? type.GetProperty(p[..eq]) : null;
            if (property is null) throw new ArgumentException($"no parameter '{p}' (write Name=value)");
            property.SetValue(instance, Convert.ChangeType(p[(eq + 1)..], property.PropertyType, CultureInfo.InvariantCulture));
        }
        // Runs after the parameters are set, since setup may read them.
        foreach (var m in type.GetMethods().Where(m => m.GetCustomAttribute<GlobalSetupAttribute>() is not null)) m.Invoke(instance, null);
        for (var i = 0; i < 200; i++) method.Invoke(instance, null); // warm up
        // Counts this thread only, so work on other threads is missing from the figure, while
        // boxed results from Invoke are included.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        long n = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            method.Invoke(instance, null);
            n++;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Milliseconds times 1000 over n gives microseconds: 10,000 ms for 50,000 calls prints
        // 200.0 us.
        Console.WriteLine($"{name}: {n} calls, {sw.Elapsed.TotalMilliseconds * 1000.0 / n:0.0} us each, {allocated / (double)n:0.0} bytes allocated each");
        foreach (var m in type.GetMethods().Where(m => m.GetCustomAttribute<GlobalCleanupAttribute>() is not null)) m.Invoke(instance, null);
    }
}
