// The desktop host is being built; until then the game has no window.
System.Console.Error.WriteLine("Meridian: the desktop window is not built yet.");
return 1;
