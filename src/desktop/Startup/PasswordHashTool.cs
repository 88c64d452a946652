/*
 * Prompts and errors go to the error writer and only the hash to the output writer, so redirected
 * output holds just the hash; Run takes the password from ReadHidden at a console, else as one
 * line of input.
 */
using TALMOR;
using Duskhand.Platform.Services;

namespace Duskhand.Desktop.Startup;

/// <summary>--hash-password: reads a password from standard input and prints the value for DeveloperPasswordHash.</summary>
internal static class PasswordHashTool
{
    public static int Run(TextReader input, bool interactive, TextWriter output, TextWriter error)
    {
        if (interactive) error.Write("Developer password: ");
        var password = interactive ? ReadHidden() : input.ReadLine();
        // The hidden read doesn't echo Enter, so the prompt's line is ended here.
        if (interactive) error.WriteLine();
        // Null means piped input ended before any line; empty means a blank one.
        if (string.IsNullOrEmpty(password))
        {
            error.WriteLine("duskhand: --hash-password: no password was given on standard input.");
            return 2;
        }
        output.WriteLine(BuildSettings.HashPassword(password));
        return 0;
    }

    private static string ReadHidden()
    {
        var text = new System.Text.StringBuilder();
        while (true)
        {
            // ReadKey throws when console input is redirected, so this path needs a real console.
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) return text.ToString();
            if (key.Key == ConsoleKey.Backspace)
            {
                // Without the length check, Backspace on empty text would set the length to -1 and
                // throw.
                if (text.Length > 0) text.Length--;
            }
            else if (!char.IsControl(key.KeyChar))
            {
                text.Append(key.KeyChar);
            }
        }
    }
}
