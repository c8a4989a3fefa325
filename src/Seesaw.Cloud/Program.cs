using Seesaw.Cloud;

try
{
    var app = CloudApp.Build(args);
    await CloudApp.PrepareAsync(app);
    await app.RunAsync();
    return 0;
}
catch (CloudSetupException e)
{
    // A setting the operator can fix: say which, without a stack trace.
    Console.Error.WriteLine("Seesaw cloud: " + e.Message);
    return 2;
}
