// Passes the command line on; Run's result becomes the exit code.
return Quillora.Desktop.DesktopApp.Run(args);
