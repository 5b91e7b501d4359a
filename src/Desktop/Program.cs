Console.WriteLine("Kestrel");
