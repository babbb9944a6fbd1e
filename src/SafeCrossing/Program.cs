using SafeCrossing.Launch;

// First of all: the Windows build, a window program, borrows the console it was started from.
ParentConsole.AttachIfStartedFromOne();
ForgivingConsoleWriter.WrapStandardStreams();
return CommandLine.Run(args, GameLauncher.Run);
