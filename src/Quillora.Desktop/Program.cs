Quillora.Desktop.WindowsConsole.AttachToParent();
return Quillora.Desktop.DesktopApp.Run(args);
