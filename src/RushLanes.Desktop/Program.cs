using RushLanes.Desktop.Rendering;

// Art tools until the game program lands: render the model gallery, the player's view or a benchmark.
static int Usage()
{
    Console.WriteLine("usage: RushLanes --gallery OUT.png | --gallery-scene OUT.png [PIECE] | --gallery-bench | --gallery-only PREFIX OUT.png [W H]");
    return 1;
}

if (args.Length >= 2 && args[0] == "--gallery") { Gallery.Run(args[1]); return 0; }
if (args.Length >= 2 && args[0] == "--gallery-scene") { Gallery.RunScene(args[1], args.Length >= 3 ? int.Parse(args[2]) : 0); return 0; }
if (args.Length >= 1 && args[0] == "--gallery-bench") { Gallery.RunBench(); return 0; }
if (args.Length >= 3 && args[0] == "--gallery-only")
{
    int w = args.Length >= 5 ? int.Parse(args[3]) : 1280, h = args.Length >= 5 ? int.Parse(args[4]) : 1024;
    Gallery.RunSheet(args[2], args[1], w, h);
    return 0;
}
return Usage();
