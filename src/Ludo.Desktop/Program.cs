Console.WriteLine("Ludo");
