Console.WriteLine("huebook");
