Console.WriteLine("Brimvale");
