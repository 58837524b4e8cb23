// Passes the arguments and both console writers to RampFlingApp.Run, whose result becomes the exit
// code.
return RampFling.RampFlingApp.Run(args, Console.Out, Console.Error);
