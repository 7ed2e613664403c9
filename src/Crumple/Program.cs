// Passes the arguments to Launcher.Run, whose result becomes the process exit code.
return Crumple.Launcher.Run(args);
