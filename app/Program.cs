return LongboardRun.GameApp.RunCommandLine(args);
