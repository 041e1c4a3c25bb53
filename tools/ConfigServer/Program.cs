/*
 * Runs the server until shutdown; bad arguments exit with 2 and the usage text, an unusable data
 * folder with 1.
 */
using Spindle.ConfigServer;

try
{
    var app = ConfigServerApp.Build(args);
    app.Run();
    return 0;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("ConfigServer: " + e.Message);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}
catch (DataFolderException e)
{
    Console.Error.WriteLine("ConfigServer: " + e.Message);
    return 1;
}
