using Platform.Device;

// A second process for the data folder lock's tests: takes the lock of the folder given, says "held" and keeps
// it until its standard input closes (then it exits as usual) or it is killed. Exit code 3 when refused.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: LockHolder DATA_FOLDER");
    return 2;
}
if (!DataFolderLock.TryAcquire(args[0], out var held, out var message))
{
    Console.Error.WriteLine(message);
    return 3;
}
using (held)
{
    Console.WriteLine("held");
    Console.Out.Flush();
    Console.In.ReadToEnd();
}
return 0;
