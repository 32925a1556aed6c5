// Sets up console and driver environment before the game runs, whose result becomes the exit code.
Quillora.Desktop.WindowsConsole.AttachToParent();
Quillora.Desktop.SoftwareGl.LimitThreads();
return Quillora.Desktop.DesktopApp.Run(args);
