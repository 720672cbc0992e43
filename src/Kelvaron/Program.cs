using Kelvaron;

ProgramOptions options;
try
{
    options = ProgramOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    Console.Error.WriteLine(ProgramOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(ProgramOptions.Usage);
    return 0;
}

Console.WriteLine(options);
return 0;
