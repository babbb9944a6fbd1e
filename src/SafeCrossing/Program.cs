using SafeCrossing.Launch;

return CommandLine.Run(args, GameLauncher.Run);
