/*
 * Picks what the bench executable does from its first argument: a named command, or the
 * BenchmarkDotNet switcher for anything else. Commands that return an int supply the process exit
 * code, while the others give 0 once they return. The names are matched exactly, including case.
 */
using BenchmarkDotNet.Running;

namespace Wildpath.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "fuzz":
                return Content.FuzzCommand.Run(args);
            case "fuzz-worker":
                return Content.FuzzCommand.Worker(args);
            case "template-chain":
                return Content.TemplateChainCommand.Run(args);
            case "combat-alloc":
                return Game.CombatAllocations.Run(args);
            case "figures":
                // Gets the arguments without the mode name, unlike the commands handed the whole
                // array, which find their first option at args[1].
                Figures.FigureRunner.Run(args.Skip(1).ToArray());
                return 0;
            case "monster-chase":
                return Game.MonsterChaseCommand.Run(args);
            case "store-latency":
                Storage.StoreWriteLatency.Run(args);
                return 0;
            case "load-steps":
                return Content.LoadStepsCommand.Run(args);
            case "hull-build":
                return Content.HullBuildCommand.Run();
            case "menu-alloc":
                return Desktop.MenuAllocations.Run(args);
            case "combat-shots":
                return Desktop.CombatShots.Run(args);
            case "soak":
                return Desktop.HuntSoak.Run(args);
            case "menu-start":
                Desktop.MenuStart.Run(args);
                return 0;
            default:
                // Also reached with no arguments, as FirstOrDefault then gives null.
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
