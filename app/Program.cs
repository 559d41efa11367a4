// Only the real process records a startup JIT profile; tests call GameApp in-process with folders of their own.
LongboardRun.GameApp.UseJitProfile = true;
return LongboardRun.GameApp.RunCommandLine(args);
